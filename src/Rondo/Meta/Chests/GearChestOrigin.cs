namespace Rondo.Meta;

/// <summary>The runtime record of one gear-chest kind on offer.</summary>
public sealed class GearChestOrigin
{
    public GearChestType Type { get; set; }
}
