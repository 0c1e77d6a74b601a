/*
 * Turns hook calls into text that tests can count by prefix. Contact hooks also keep the report
 * object in Begins or Ends, but reports are reused once a pair has ended, so the strings are what
 * stays valid. Contact entries read "begin Own/Other" without a step; trigger entries end in "@"
 * and the step number.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.Tests;

/// <summary>Writes down every contact and trigger hook its object receives, with the step it came in.</summary>
public sealed class EventLog : Component
{
    [DoNotCopy]
    public readonly List<string> Entries = new();

    [DoNotCopy]
    public readonly List<Contact> Begins = new();

    [DoNotCopy]
    public readonly List<Contact> Ends = new();

    /// <summary>
    /// Count("end") takes ends with any partner, Count("end Crate/Floor") those of one pair.
    /// </summary>
    public int Count(string prefix)
    {
        int n = 0;
        foreach (var e in Entries)
        {
            if (e.StartsWith(prefix, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    private static int StepNow => Runtime.Current?.PhysicsStepCount ?? 0;

    protected internal override void OnContactBegin(Contact contact)
    {
        Begins.Add(contact);
        Entries.Add("begin " + contact.Collider.Name + "/" + contact.Other.Name);
    }

    protected internal override void OnContactEnd(Contact contact)
    {
        Ends.Add(contact);
        Entries.Add("end " + contact.Collider.Name + "/" + contact.Other.Name);
    }

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("enter " + other.Name + " @" + StepNow);

    protected internal override void OnTriggerStay(Collider other) => Entries.Add("stay " + other.Name + " @" + StepNow);

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("exit " + other.Name + " @" + StepNow);
}
