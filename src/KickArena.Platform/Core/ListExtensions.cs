namespace KickArena.Platform.Core;

/// <summary>Removal from the ordered lists that modules keep of their live members.</summary>
public static class ListExtensions
{
    /// <summary>
    /// Removes <paramref name="item"/> (kept once at most), searching from both ends at once.
    /// Members mostly leave from an end: a pooled copy is woken when it is made and put away at
    /// once (the newest), and an arena is handed back in the order it was built (the oldest). A
    /// search from one end makes either of those n² steps for n pieces.
    /// </summary>
    public static bool RemoveFromEnds<T>(this List<T> list, T item)
        where T : class
    {
        for (int front = 0, back = list.Count - 1; front <= back; front++, back--)
        {
            if (ReferenceEquals(list[back], item))
            {
                list.RemoveAt(back);
                return true;
            }

            if (ReferenceEquals(list[front], item))
            {
                list.RemoveAt(front);
                return true;
            }
        }

        return false;
    }
}
