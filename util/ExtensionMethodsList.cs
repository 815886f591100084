using MatchStack.Engine.Diagnostics;

namespace MatchStack.Util;

/// <summary>A run of list positions, both ends included.</summary>
public readonly record struct IndexRange(int Start, int End);

/// <summary>
/// Generic list operations. They never throw for the conditions they test (no list, indices past the end, reversed
/// ranges, too few elements): they log a warning and leave the list as it was. Negative indices are the caller's
/// duty.
/// </summary>
public static class ExtensionMethodsList
{
    public static void Swap<T>(this IList<T>? list, int firstIndex, int secondIndex)
    {
        if (list is null)
        {
            Log.Warning("Can't swap indexes, the list is null");
            return;
        }

        if (firstIndex < list.Count && secondIndex < list.Count)
        {
            (list[firstIndex], list[secondIndex]) = (list[secondIndex], list[firstIndex]);
            return;
        }

        Log.Warning("Can't swap indexes, the list is out of range : " + Math.Max(firstIndex, secondIndex) + " > " + list.Count);
    }

    /// <summary>Exchanges two runs through a copy, then writes every element back in place.</summary>
    public static void SwapRange<T>(this IList<T>? list, IndexRange baseRange, IndexRange destRange)
    {
        // A missing list goes through to the growable form, which reports it.
        var copy = list is null ? null : new List<T>(list);
        copy.SwapRange(baseRange, destRange);
        WriteBack(list, copy);
    }

    /// <summary>Exchanges two runs, which may differ in length; everything else keeps its order.</summary>
    public static void SwapRange<T>(this List<T>? list, IndexRange baseRange, IndexRange destRange)
    {
        if (list is null)
        {
            Log.Warning("Can't swap index range, the list is null");
            return;
        }

        var count = list.Count;
        var largest = Math.Max(Math.Max(baseRange.Start, baseRange.End), Math.Max(destRange.Start, destRange.End));
        if (largest >= count)
        {
            Log.Warning("Can't swap index range, the list is out of range : " + largest + " > " + count);
            return;
        }

        if (baseRange.End < baseRange.Start || destRange.End < destRange.Start)
        {
            Log.Warning("Can't swap index range, baseRange.end < baseRange.start OR destRange.end < destRange.start");
            return;
        }

        var lenA = baseRange.End - baseRange.Start + 1;
        var a = list.GetRange(baseRange.Start, lenA);
        var lenB = destRange.End - destRange.Start + 1;
        var b = list.GetRange(destRange.Start, lenB);

        // The later run is handled first, so the earlier positions stay valid.
        if (baseRange.Start > destRange.Start)
        {
            list.InsertRange(baseRange.Start, b);
            list.RemoveRange(destRange.Start, lenB);
            list.RemoveRange(baseRange.Start, lenA);
            list.InsertRange(destRange.Start, a);
        }
        else
        {
            list.InsertRange(destRange.Start, a);
            list.RemoveRange(baseRange.Start, lenA);
            list.RemoveRange(destRange.Start, lenB);
            list.InsertRange(baseRange.Start, b);
        }
    }

    /// <summary>Swaps every position with one drawn from the whole list.</summary>
    public static void Shuffle<T>(this IList<T>? list, RandomSource rng)
    {
        if (list is null)
        {
            Log.Warning("Can't shuffle, the list is null");
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            list.Swap(i, rng.Range(0, list.Count));
        }
    }

    /// <summary>Rotates through a copy, then writes every element back in place.</summary>
    public static void Shift<T>(this IList<T>? list, int offset)
    {
        if (offset == 0)
        {
            return;
        }

        var copy = list is null ? null : new List<T>(list);
        copy.Shift(offset);
        WriteBack(list, copy);
    }

    /// <summary>
    /// Rotates by the offset taken modulo count − 1 (not count): positive moves the last elements to the front,
    /// negative moves the first elements to the end.
    /// </summary>
    public static void Shift<T>(this List<T>? list, int offset)
    {
        if (offset == 0)
        {
            return;
        }

        if (list is null)
        {
            Log.Warning("Can't shift, the list is null");
            return;
        }

        if (list.Count < 2)
        {
            Log.Warning("Can't shift, the list does not have enough elements");
            return;
        }

        var r = offset % (list.Count - 1);
        if (r > 0)
        {
            var tail = list.GetRange(list.Count - r, r);
            list.RemoveRange(list.Count - r, r);
            list.InsertRange(0, tail);
        }
        else if (r < 0)
        {
            var head = list.GetRange(0, -r);
            list.RemoveRange(0, -r);
            list.AddRange(head);
        }
    }

    /// <summary>A random element, or the empty value of T for an empty list.</summary>
    public static T? GetRandomValue<T>(this IList<T> list, RandomSource rng) => list.Count == 0 ? default : list[rng.Range(0, list.Count)];

    /// <summary>
    /// Amount elements picked at random without repeating a position, or none when the source is too short.
    /// A source holding equal values can still yield equal values.
    /// </summary>
    public static List<T>? GetDistinctRandomValues<T>(this IList<T> source, int amount, RandomSource rng)
    {
        if (source.Count < amount)
        {
            return null;
        }

        var pool = new List<T>(source);
        var result = new List<T>();
        for (var i = 0; i < amount; i++)
        {
            var value = pool[rng.Range(0, pool.Count)];
            pool.Remove(value);
            result.Add(value);
        }

        return result;
    }

    /// <summary>True when every element of values occurs in source (one occurrence serves any number of equals).</summary>
    public static bool ContainsAll<T>(this IList<T> source, List<T> values)
    {
        var remaining = new List<T>(values);
        foreach (var value in values)
        {
            if (source.Contains(value))
            {
                remaining.Remove(value);
            }
        }

        return remaining.Count == 0;
    }

    /// <summary>"[a,b,c]" with the content shown, else the list's own default text.</summary>
    public static string ToString<T>(this IList<T> list, bool showListContent)
    {
        if (!showListContent)
        {
            return list.ToString() ?? string.Empty;
        }

        return "[" + string.Join(",", list.Select(e => e?.ToString() ?? string.Empty)) + "]";
    }

    private static void WriteBack<T>(IList<T>? list, List<T>? copy)
    {
        if (list is null || copy is null)
        {
            return;
        }

        for (var i = 0; i < copy.Count; i++)
        {
            list[i] = copy[i];
        }
    }
}
