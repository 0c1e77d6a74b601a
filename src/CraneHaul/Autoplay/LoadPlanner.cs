namespace CraneHaul.Autoplay;

/// <summary>
/// Picks a rest place for a block on the bed's height profile. Every start on the profile's grid inside the
/// bed is tried; the block rests where its lowest face first meets the profile. Places supported at both
/// ends come first, then those held up under the middle only (balanced, but easier to rock); among them
/// the lowest top wins, then the one nearest the headboard, since braking throws the load forward.
/// Nothing goes higher than the profile's ceiling.
/// </summary>
internal static class LoadPlanner
{
    /// <summary>Kept free on either side of a block, for the crane's small misses.</summary>
    public const float Clearance = 0.1f;

    /// <summary>A sample this close under a face holds it up.</summary>
    private const float c_Contact = 0.02f;

    /// <summary>What an unbraced tall place costs, in tenths of a unit of top height.</summary>
    private const float c_UnbracedPenalty = 8f;

    /// <summary>What a place with nothing behind it costs.</summary>
    private const float c_UnbackedPenalty = 3f;

    /// <summary>Blocks lighter than this hop on rough road, so an open back costs them more.</summary>
    private const float c_LightMass = 150f;

    private const float c_LightUnbackedPenalty = 15f;

    /// <summary>Each end's share of the length that must find support for a place to count as held at both ends.</summary>
    private const float c_EndShare = 0.3f;

    public static bool TryPlace(BedProfile profile, CargoShape shape, float bedZMin, float bedZMax, out Placement best)
    {
        best = default;
        bool found = false;
        float length = shape.Length;
        float centre = Centroid(shape);
        float step = BedProfile.Step;
        int starts = (int)MathF.Floor((bedZMax - bedZMin - length) / step + 1e-3f);
        for (int k = 0; k <= starts; k++)
        {
            float start = bedZMin + k * step;
            float originZ = start - shape.ZMin;
            if (!Rest(profile, shape, originZ, out float originY))
            {
                continue;
            }

            Support(profile, shape, originZ, originY, out float low, out float high);
            bool bothEnds = low <= start + c_EndShare * length && high >= start + (1f - c_EndShare) * length;
            float mid = originZ + centre;
            if (!bothEnds && !(low <= mid && high >= mid))
            {
                continue;
            }

            float top = originY + shape.YMax;
            if (top > profile.Ceiling)
            {
                continue;
            }

            // Lower tops matter most; nearness to the headboard breaks ties between equal heights. A block
            // taller than it is long tips on braking unless something stands in front of it.
            float score = (bothEnds ? 0f : 1000f) + top * 10f - start * 0.01f;
            if (shape.Height > length && !Braced(profile, start + length, originY + shape.YMin, shape.Height))
            {
                score += c_UnbracedPenalty;
            }

            // The rear bounces most and a block with nothing behind it slides off there.
            if (!Backed(profile, start, originY + shape.YMin, shape.Height))
            {
                score += shape.Mass < c_LightMass ? c_LightUnbackedPenalty : c_UnbackedPenalty;
            }
            if (!found || score < best.Score)
            {
                best = new Placement(originZ, originY, top, bothEnds, score);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Which block goes first, lowest first: firmly held places before places held only in the middle, then
    /// the block that would rest lowest, and among equals the bigger one, so that small blocks are left
    /// to fill the gaps instead of taking the floor from the big ones.
    /// </summary>
    public static float Order(CargoShape shape, Placement place)
    {
        float bottom = place.OriginY + shape.YMin;
        return (place.BothEnds ? 0f : 1000f) + MathF.Round(bottom * 10f) - shape.Length * shape.Height * 0.01f;
    }

    /// <summary>Puts the block's boxes into the profile at a planned place.</summary>
    public static void Stack(BedProfile profile, CargoShape shape, Placement place)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            profile.Raise(shape[i].Offset(place.OriginZ, place.OriginY));
        }
    }

    /// <summary>The origin height at which the block's lowest face first meets the profile (with its clearance).</summary>
    private static bool Rest(BedProfile profile, CargoShape shape, float originZ, out float originY)
    {
        originY = float.NegativeInfinity;
        for (int i = 0; i < shape.Count; i++)
        {
            SliceBox b = shape[i];
            float under = profile.Highest(originZ + b.ZMin - Clearance, originZ + b.ZMax + Clearance);
            if (float.IsNegativeInfinity(under))
            {
                return false;
            }

            originY = MathF.Max(originY, under - b.YMin);
        }

        return originY > float.NegativeInfinity;
    }

    /// <summary>The lowest and highest z under the block where the profile touches one of its bottom faces.</summary>
    private static void Support(BedProfile profile, CargoShape shape, float originZ, float originY, out float low, out float high)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (int i = 0; i < shape.Count; i++)
        {
            SliceBox b = shape[i];
            float face = originY + b.YMin;
            profile.Range(originZ + b.ZMin, originZ + b.ZMax, out int from, out int to);
            for (int s = from; s < to; s++)
            {
                if (profile.TopAt(s) >= face - c_Contact)
                {
                    float z = profile.SampleZ(s);
                    low = MathF.Min(low, z);
                    high = MathF.Max(high, z);
                }
            }
        }
    }

    /// <summary>Whether something at least half the block's height stands just in front of its front face.</summary>
    private static bool Braced(BedProfile profile, float front, float bottom, float height)
    {
        float ahead = profile.Highest(front + Clearance, front + Clearance + 0.3f);
        return ahead >= bottom + 0.5f * height;
    }

    /// <summary>Whether something at least a third of the block's height stands just behind its rear face.</summary>
    private static bool Backed(BedProfile profile, float rear, float bottom, float height)
    {
        float behind = profile.Highest(rear - Clearance - 0.3f, rear - Clearance);
        return behind >= bottom + height / 3f;
    }

    /// <summary>The block's balance point along z, from its boxes' areas in the slice.</summary>
    private static float Centroid(CargoShape shape)
    {
        float area = 0f;
        float moment = 0f;
        for (int i = 0; i < shape.Count; i++)
        {
            SliceBox b = shape[i];
            float a = b.Length * (b.YMax - b.YMin);
            area += a;
            moment += a * (b.ZMin + b.ZMax) * 0.5f;
        }

        return area > 0f ? moment / area : (shape.ZMin + shape.ZMax) * 0.5f;
    }
}
