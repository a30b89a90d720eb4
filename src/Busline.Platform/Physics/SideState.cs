namespace Busline.Platform;

/// <summary>An ongoing overlap or contact between two sides: how many collider pairs carry it and who took part
/// when it began (the exit goes to the same objects as the enter).</summary>
internal struct SideState
{
    public int Count;
    public ContactParties Parties;
}
