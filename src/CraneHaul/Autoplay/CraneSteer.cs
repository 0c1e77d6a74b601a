using System.Numerics;

namespace CraneHaul.Autoplay;

/// <summary>
/// Turns where the crane is and where it should be into one joystick push. The stick snaps to four ways,
/// so it moves one axis at a time: up before travelling, travelling before going down, which keeps a
/// carried block above whatever stands between. The push is proportional to what is left to go, so the
/// crane slows into place instead of overshooting.
/// </summary>
internal static class CraneSteer
{
    /// <summary>Close enough along the track (0.05 world units on a straight leg of 32 units per t).</summary>
    public const float TrackTolerance = 0.0016f;

    /// <summary>Close enough in height.</summary>
    public const float HeightTolerance = 0.03f;

    // A full push moves 0.005 t (0.16 u) a physics step; 25 per t brings the crane in within about 0.16 s.
    private const float c_TrackGain = 25f;

    // A full push moves 0.1 u a physics step; the gain brings the height in within about 0.13 s.
    private const float c_HeightGain = 1.5f;

    // Below three quarters of the reach the sideways speed-up stays off, so a near goal is not overshot.
    private const float c_NearPush = 0.7f;

    /// <summary>The push for this frame; zero once both axes are within tolerance.</summary>
    public static Vector2 Push(float track, float height, float goalTrack, float goalHeight, float trackTolerance = TrackTolerance, float heightTolerance = HeightTolerance)
    {
        float dt = goalTrack - track;
        float dh = goalHeight - height;
        bool trackDone = MathF.Abs(dt) <= trackTolerance;
        bool heightDone = MathF.Abs(dh) <= heightTolerance;
        if (trackDone && heightDone)
        {
            return Vector2.Zero;
        }

        // Rise first; travel before going down.
        bool vertical = !heightDone && (dh > 0f || trackDone);
        if (vertical)
        {
            return new Vector2(0f, Math.Clamp(dh * c_HeightGain, -1f, 1f));
        }

        // Right on the stick runs toward the start of the track (t falls).
        float push = Math.Clamp(-dt * c_TrackGain, -1f, 1f);
        if (MathF.Abs(dt) < 0.06f)
        {
            push = Math.Clamp(push, -c_NearPush, c_NearPush);
        }

        return new Vector2(push, 0f);
    }
}
