namespace Highball.Desktop.Rendering;

/// <summary>A cached draw's name, its owner and material slot, compared by the owner's identity: engine objects compare equal to null once destroyed.</summary>
internal sealed class StaticLayerKeyComparer : IEqualityComparer<(object Owner, int Slot)>
{
    public static readonly StaticLayerKeyComparer Instance = new();

    public bool Equals((object Owner, int Slot) x, (object Owner, int Slot) y) => ReferenceEquals(x.Owner, y.Owner) && x.Slot == y.Slot;

    public int GetHashCode((object Owner, int Slot) key) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Owner), key.Slot);
}
