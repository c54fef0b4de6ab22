namespace KickArena.Platform.Tests.Core.Knot.C;

/// <summary>Refers back to <c>A</c> only through <c>typeof</c> in a method body, which closes the knot.</summary>
internal sealed class Gamma
{
    public static Type Back() => typeof(A.Alpha);
}
