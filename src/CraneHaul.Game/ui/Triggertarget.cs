/// <summary>The kind of object that sets a tutorial trigger volume off.</summary>
public enum Triggertarget
{
    Magnet = 0,
    Truck = 1,
    Crane = 2,
}
