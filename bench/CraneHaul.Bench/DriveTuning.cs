namespace CraneHaul.Bench;

/// <summary>The drive values under test.</summary>
internal sealed record DriveTuning(float MoveSpeed, float Damping, float TyreGrip, float BlockerGrip, float PushBrake, float PushUp);
