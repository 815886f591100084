namespace MatchStack.Game;

/// <summary>Counters that stop at their limits instead of wrapping round.</summary>
public static class Saturating
{
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    public static long Add(long value, long amount)
    {
        var sum = value + amount;

        // Overflow flips the sign against both operands' agreement.
        if (((value ^ sum) & (amount ^ sum)) < 0)
        {
            return value < 0 ? long.MinValue : long.MaxValue;
        }

        return sum;
    }
}
