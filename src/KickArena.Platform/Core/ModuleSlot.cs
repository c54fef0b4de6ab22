namespace KickArena.Platform.Core;

/// <summary>
/// The slot number of a module type in every engine's module table, handed out once per type on
/// first use. Only the numbering is shared between engines; the modules themselves never are.
/// </summary>
internal static class ModuleSlot<T>
    where T : EngineModule
{
    public static readonly int Index = ModuleSlots.Next();
}

/// <summary>Hands out the slot numbers of <see cref="ModuleSlot{T}"/>.</summary>
internal static class ModuleSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
