namespace CraneHaul.Engine.Physics;

/// <summary>A contact or trigger event waiting to be delivered after the step.</summary>
internal struct PendingEvent
{
    public Collider A;

    public Collider B;

    public long Key;

    public int Order;

    /// <summary>Contacts: 1 begin, 0 end. Triggers: 2 plus the phase.</summary>
    public int Kind;

    /// <summary>For contacts: the pair, which holds the reports and points handed to the hooks.</summary>
    public ContactPair? Pair;

    public static int Compare(PendingEvent x, PendingEvent y)
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    }
}
