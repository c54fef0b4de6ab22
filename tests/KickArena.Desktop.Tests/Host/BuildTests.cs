using System.Diagnostics;
using System.Reflection;

namespace KickArena.Desktop.Tests.Host;

public sealed class BuildTests
{
    /// <summary>
    /// The game a player starts with `dotnet run` is a Debug build: its code must still be
    /// compiled for speed, or every frame and the first path query run several times slower.
    /// </summary>
    [Theory]
    [InlineData("KickArena.Desktop")]
    [InlineData("KickArena")]
    [InlineData("KickArena.Platform")]
    public void TheGamesAssembliesAreBuiltOptimisedInEveryConfiguration(string name)
    {
        var assembly = Assembly.Load(name);

        var debuggable = assembly.GetCustomAttribute<DebuggableAttribute>();

        Assert.False(debuggable?.IsJITOptimizerDisabled ?? false, $"{name} is built with the JIT's optimisations off");
    }
}
