namespace CraneHaul.Bench;

/// <summary>The parts of one level attempt the level bench keeps apart.</summary>
internal enum LevelStage
{
    /// <summary>The main menu, before the play button.</summary>
    Menu,

    /// <summary>The crane loading the truck.</summary>
    Loading,

    /// <summary>Everything placed: the wait animation before the crane leaves.</summary>
    Wait,

    /// <summary>The camera's move over to the truck, until the truck starts.</summary>
    Swing,

    /// <summary>The truck on the road.</summary>
    Drive,

    /// <summary>Parked in the end zone: the count, the stars and the result's view.</summary>
    Results,

    Count,
}
