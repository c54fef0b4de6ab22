namespace KickArena.Characters;

/// <summary>
/// Start parameters of one kind handed to a controller by value. A hand-over's parameter is
/// untyped, and a value put there as it is would be boxed at every attack or kick; instead the
/// asking controller leaves a copy here under the character and names this store as the
/// parameter, and the receiving controller's start takes the copy out. Nothing is shared: the
/// receiver gets its own copy, which no later hand-over changes.
/// </summary>
public sealed class HandOverValues<TControllableObject, TInfo>
    where TControllableObject : class
    where TInfo : struct
{
    private readonly CharacterStates<TControllableObject, TInfo> _values = new();

    /// <summary>Leaves <paramref name="info"/> for the character's next start, replacing one left earlier; gives the parameter to hand over.</summary>
    public object Hold(TControllableObject controllableObject, in TInfo info)
    {
        ArgumentNullException.ThrowIfNull(controllableObject);
        _values.Set(controllableObject, info);
        return this;
    }

    /// <summary>Makes room for <paramref name="count"/> values waiting at once, so that a hand-over allocates nothing.</summary>
    public void EnsureCapacity(int count) => _values.EnsureCapacity(count);

    /// <summary>
    /// Reads a start parameter: a boxed <typeparamref name="TInfo"/> as it is, or this store,
    /// whose copy left for the character is taken out. Anything else gives false.
    /// </summary>
    public bool TryTake(TControllableObject controllableObject, object? parameterInfo, out TInfo info)
    {
        if (parameterInfo is TInfo boxed)
        {
            info = boxed;
            return true;
        }

        if (ReferenceEquals(parameterInfo, this) && _values.TryGetValue(controllableObject, out info) && _values.Stop(controllableObject))
        {
            return true;
        }

        info = default;
        return false;
    }
}
