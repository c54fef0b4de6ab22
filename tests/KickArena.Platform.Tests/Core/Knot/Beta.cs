namespace KickArena.Platform.Tests.Core.Knot.B;

/// <summary>Refers to <c>C</c> only as a generic argument of a property's type (and its field's).</summary>
internal sealed class Beta
{
    public List<C.Gamma> Items { get; } = [];

    public int Count { get; init; }
}
