namespace Saurian.Game;

/// <summary>
/// Adding to coins and counters: the result stays within 0..int.MaxValue instead of wrapping, so a
/// rich player stays rich and a long streak stays claimable.
/// </summary>
public static class Saturating
{
    /// <summary><paramref name="count"/> + <paramref name="amount"/>, held within 0..int.MaxValue; a count below 0 counts as 0.</summary>
    public static int Add(int count, int amount)
    {
        long r = (long)Math.Max(count, 0) + amount;
        return r <= 0 ? 0 : r >= int.MaxValue ? int.MaxValue : (int)r;
    }

    /// <summary><paramref name="count"/> × <paramref name="each"/>, held within 0..int.MaxValue.</summary>
    public static int Times(int count, int each)
    {
        long r = (long)Math.Max(count, 0) * each;
        return r <= 0 ? 0 : r >= int.MaxValue ? int.MaxValue : (int)r;
    }
}
