namespace CraneHaul.Autoplay;

/// <summary>Where the crane should stand: progress along its track (0..0.99) and the base's height.</summary>
internal readonly record struct CraneGoal(float Track, float Height);
