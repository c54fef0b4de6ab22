namespace KickArena.Platform.Tests.Core.Knot.A;

/// <summary>Refers to <c>B</c> only inside a lambda's body: the compiler moves it into a closure class.</summary>
internal sealed class Alpha
{
    public Func<object> Later(int n) => () => new B.Beta { Count = n };
}
