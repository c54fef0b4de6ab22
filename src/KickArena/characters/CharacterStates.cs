using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace KickArena.Characters;

/// <summary>
/// The per-character state of a behaviour. Reads as a map of the characters it is in charge of
/// (its live states); besides, a state can be kept for a character after it is released, so that
/// the next start of the same character reuses it instead of making a new one: characters are
/// started again and again in a level (a killed NPC that gets up, a player after every kick),
/// and a new state at each start would be garbage at each.
/// </summary>
/// <remarks>Characters are told apart by identity. Nothing here allocates once a character has been seen.</remarks>
public sealed class CharacterStates<TCharacter, TState> : IReadOnlyDictionary<TCharacter, TState>
    where TCharacter : class
{
    private readonly Dictionary<TCharacter, TState> _live = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TCharacter, TState> _kept = new(ReferenceEqualityComparer.Instance);

    public int Count => _live.Count;

    public IEnumerable<TCharacter> Keys => _live.Keys;

    public IEnumerable<TState> Values => _live.Values;

    public TState this[TCharacter key] => _live[key];

    /// <summary>Makes <paramref name="state"/> the character's live state and keeps it for the character's next start.</summary>
    public void Start(TCharacter character, TState state)
    {
        ArgumentNullException.ThrowIfNull(character);
        _live[character] = state;
        _kept[character] = state;
    }

    /// <summary>Makes <paramref name="state"/> the character's live state, keeping nothing for later.</summary>
    public void Set(TCharacter character, TState state)
    {
        ArgumentNullException.ThrowIfNull(character);
        _live[character] = state;
    }

    /// <summary>Keeps <paramref name="state"/> for the character's next start, ahead of it.</summary>
    public void Keep(TCharacter character, TState state)
    {
        ArgumentNullException.ThrowIfNull(character);
        _kept[character] = state;
    }

    /// <summary>The state kept for the character's next start, if any.</summary>
    public bool TryGetKept(TCharacter character, [MaybeNullWhen(false)] out TState state) => _kept.TryGetValue(character, out state);

    /// <summary>Whether a state is kept for the character.</summary>
    public bool IsKept(TCharacter character) => _kept.ContainsKey(character);

    /// <summary>The number of characters with a kept state.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>Makes room for <paramref name="count"/> live states, so that the next ones allocate nothing.</summary>
    public void EnsureCapacity(int count) => _live.EnsureCapacity(count);

    /// <summary>Releases the character: drops its live state; a kept one stays.</summary>
    public bool Stop(TCharacter character) => _live.Remove(character);

    public bool ContainsKey(TCharacter key) => _live.ContainsKey(key);

    public bool TryGetValue(TCharacter key, [MaybeNullWhen(false)] out TState value) => _live.TryGetValue(key, out value);

    /// <summary>The live states, enumerated without allocating.</summary>
    public Dictionary<TCharacter, TState>.Enumerator GetEnumerator() => _live.GetEnumerator();

    IEnumerator<KeyValuePair<TCharacter, TState>> IEnumerable<KeyValuePair<TCharacter, TState>>.GetEnumerator() => _live.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _live.GetEnumerator();
}
