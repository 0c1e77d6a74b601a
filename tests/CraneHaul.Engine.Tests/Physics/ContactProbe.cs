using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.Tests;

/// <summary>Notes, at the moment of each contact hook, which report object came and where its points lay.</summary>
public sealed class ContactProbe : Component
{
    [DoNotCopy]
    public readonly HashSet<Contact> Reports = new(ReferenceEqualityComparer.Instance);

    [DoNotCopy]
    public readonly List<string> Faults = new();

    public int Begins;

    public int Ends;

    /// <summary>The height the begin points must lie at.</summary>
    public float SurfaceY;

    protected internal override void OnContactBegin(Contact contact)
    {
        Begins++;
        Reports.Add(contact);
        if (contact.Points.Length == 0)
        {
            Faults.Add("a begin without points");
        }

        foreach (Vector3 p in contact.Points)
        {
            // On the floor (a landing box sinks in a little before it is pushed out), under the box.
            if (MathF.Abs(p.Y - SurfaceY) > 0.1f)
            {
                Faults.Add("a point at height " + p.Y);
            }

            if (MathF.Abs(p.X - Transform.Position.X) > 0.75f)
            {
                Faults.Add("a point at x " + p.X + " under a box at " + Transform.Position.X);
            }
        }

        if (!ReferenceEquals(contact.Collider.GameObject, GameObject))
        {
            Faults.Add("a report for another object");
        }
    }

    protected internal override void OnContactEnd(Contact contact)
    {
        Ends++;
        Reports.Add(contact);
        if (contact.Points.Length != 0)
        {
            Faults.Add("an end with points");
        }
    }
}
