using System.Globalization;

namespace Breachline.Proof;

/// <summary>
/// Reliability proofs, each printing its counts and outcome and exiting non-zero on a failure:
///   kill [N]      a child writes the store in a loop and is killed with SIGKILL at N random moments
///   soak [FRAMES] the scripted player plays the levels headless for FRAMES frames of game time
///   fuzz [FRAMES] random keys, mouse and pad over the menus and a level, then a check that the game responds
///   write DIR     (the child of kill) writes an ever-growing counter into the store in DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string command = args.Length > 0 ? args[0] : "";
        int Arg(int fallback) => args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : fallback;
        try
        {
            return command switch
            {
                "write" when args.Length > 1 => KillProof.Write(args[1]),
                "kill" => KillProof.Run(Arg(100)),
                "soak" => SoakProof.Run(Arg(100_000)),
                "fuzz" => FuzzProof.Run(Arg(20_000)),
                _ => Usage(),
            };
        }
        catch (Exception e)
        {
            Console.WriteLine($"FAIL: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Breachline.Proof kill [N] | soak [FRAMES] | fuzz [FRAMES] | write DIR");
        return 2;
    }
}
