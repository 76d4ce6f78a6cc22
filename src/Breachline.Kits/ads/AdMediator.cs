namespace Breachline.Kits.Ads;

/// <summary>Chooses the network that serves an ad among those that have one ready.</summary>
public static class AdMediator
{
    /// <summary>
    /// <see cref="AdMediation.Order"/>: the first ready network. <see cref="AdMediation.Percentage"/>: a draw
    /// weighted by the ready networks' weights, so the shares of the file hold among whoever has fill;
    /// a network of weight 0 is never drawn. Null when nothing can be picked.
    /// </summary>
    public static T Pick<T>(IReadOnlyList<T> networks, AdMediation mode, Func<T, bool> ready, Func<T, int> weight, Random random)
    {
        if (mode == AdMediation.Order)
        {
            foreach (var n in networks)
                if (ready(n)) return n;
            return default;
        }

        long total = 0;
        foreach (var n in networks)
            if (ready(n)) total += Math.Max(0, weight(n));
        if (total <= 0) return default;
        long draw = random.NextInt64(total);
        foreach (var n in networks)
        {
            if (!ready(n)) continue;
            int w = Math.Max(0, weight(n));
            if (draw < w) return n;
            draw -= w;
        }
        return default;
    }
}
