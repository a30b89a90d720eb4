namespace Busline.Platform;

/// <summary>A touching collider pair: the step it was last seen touching and the side pair it counts towards.</summary>
internal struct PairState
{
    public int Stamp;
    public SidePair Side;
}
