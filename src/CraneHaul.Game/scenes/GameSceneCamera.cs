using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>
/// The camera's framings: trailing the crane from across the track while loading, a chase from behind
/// and above the truck for the drive, and a wide look down the road at the end zone.
/// </summary>
public static class GameSceneCamera
{
    /// <summary>Puts the camera's behaviour on the scene's main camera, following the crane base once it is built.</summary>
    public static MainCamera? Build(RigAttach? craneBase, TruckBehavior? truck)
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            Log.Error("The game scene has no main camera.");
            return null;
        }

        MainCamera main = camera.GameObject.AddComponent<MainCamera>();
        main.m_Camera = camera;
        main.m_TargetGrue = craneBase;
        main.m_TargetTruck = truck;
        Configure(main);
        return main;
    }

    /// <summary>The framings in world units (see the layout's camera section for how they were worked out).</summary>
    public static void Configure(MainCamera main)
    {
        main.m_Speed = 10f;
        main.m_OffsetForward = -16.2f;
        main.m_OffsetY = -6.4f;
        main.m_MinMaxY = new(11.5f, 15.5f);

        main.m_TransitionDuration = 2f;
        main.m_OffsetMoveUp_T = 14f;
        main.m_OffsetMoveRight_T = -14f;
        main.m_OffsetMoveFront_T = -6f;

        main.m_TransitionTime_1 = 2f;
        main.m_OffsetMoveUp_1 = 10f;
        main.m_OffsetMoveFront_1 = -12f;
        main.m_OffsetMoveRight_1 = -2f;
        main.m_OffsetZoom_1 = 4f;
        main.m_OffsetLookForward_1 = 8f;
        main.m_OffsetLookUp_1 = 2f;

        main.m_TransitionTime_2 = 1.5f;
        main.m_OffsetMoveUp_2 = 11f;
        main.m_OffsetMoveFront_2 = -8f;
        main.m_OffsetMoveRight_2 = -3f;
        main.m_OffsetZoom_2 = 0f;
        main.m_OffsetLookForward_2 = 24f;
        main.m_OffsetLookUp_2 = 8f;
    }
}
