/*
 * Exercises CharacterStates, which holds a live map of running characters beside a store of kept
 * states that outlives a stop. The first test fills it through Start, Set and Keep and checks
 * which of the two each one reaches; the second repeats whole start and stop rounds under an
 * allocation probe.
 */
using KickArena.Characters;
using KickArena.Platform.Testing;

namespace KickArena.Tests.Characters;

public class CharacterStatesTests
{
    // Equal by value, told apart by identity only.
    private sealed record Character(string Name);

    [Fact]
    public void AStoppedCharacterLeavesTheLiveMapButKeepsWhatWasStartedForItsNextStart()
    {
        var states = new CharacterStates<Character, string>();
        // The twin equals a by value, so each lookup that misses it proves that keys are compared
        // by reference.
        var (a, twin, b, c) = (new Character("a"), new Character("a"), new Character("b"), new Character("c"));
        states.Start(a, "a's");
        states.Set(b, "b's, not kept");
        states.Keep(c, "c's, made ahead");

        Assert.Equal(["a's", "b's, not kept"], states.Values.Order());
        Assert.False(states.ContainsKey(twin));
        Assert.False(states.ContainsKey(c));

        Assert.True(states.Stop(a));
        Assert.True(states.Stop(b));
        Assert.False(states.Stop(b));
        Assert.Empty(states);
        Assert.True(states.TryGetKept(a, out var kept));
        Assert.Equal("a's", kept);
        Assert.False(states.TryGetKept(b, out _));
        Assert.False(states.TryGetKept(twin, out _));
        // The two are a, kept by Start, and c, kept by Keep; b went in through Set and is gone.
        Assert.Equal(2, states.KeptCount);
    }

    [Fact]
    public void StartingAndStoppingSeenCharactersAllocatesNothing()
    {
        var states = new CharacterStates<Character, int>();
        var characters = Enumerable.Range(0, 20).Select(i => new Character(i.ToString())).ToArray();
        void Round()
        {
            foreach (var character in characters)
            {
                states.Start(character, states.TryGetKept(character, out var n) ? n + 1 : 0);
            }

            foreach (var (character, _) in states)
            {
                _ = character;
            }

            foreach (var character in characters)
            {
                states.Stop(character);
            }
        }

        // A first round outside the probe lets the maps grow and fills the kept states, so that
        // cost is not measured.
        Round();
        Assert.Equal(0, AllocationProbe.SteadyBytes(Round, repetitions: 10));
    }
}
