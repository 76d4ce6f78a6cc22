/*
 * Checks how processor time is read from a thread's stat line, subtracted between two readings and
 * taken for the running process.
 */
namespace Breachline.Desktop.Tests;

public class ProcessorTimeTests
{
    // A thread's stat line: id, name in parentheses, state, then numbers; user and system ticks are the 14th and 15th fields.
    public static TheoryData<string, string, double> Lines => new()
    {
        { "4242 (llvmpipe-3) S 1 2 3 4 5 6 7 8 9 10 250 40 0 0 20 0 16 0 100 0 0", "llvmpipe-3", 290 },
        { "17 (.NET TP Worker) R 1 2 3 4 5 6 7 8 9 10 3 4 0 0 20 0 16 0 100 0 0", ".NET TP Worker", 7 },
        { "9 (odd) name (x)) S 1 2 3 4 5 6 7 8 9 10 11 12 0 0 20 0 16 0 100 0 0", "odd) name (x)", 23 },
    };

    /// <summary>
    /// The name runs from the first "(" to the last ")", since it may hold spaces and parentheses
    /// itself. Fields are counted from there: in the first line S is the 3rd, 250 the 14th and 40
    /// the 15th, which gives 290.
    /// </summary>
    [Theory, MemberData(nameof(Lines))]
    public void A_thread_line_gives_its_name_and_its_user_and_system_ticks(string line, string name, double ticks)
    {
        Assert.Equal(name, ProcessorTime.Name(line));
        Assert.Equal(ticks, ProcessorTime.Ticks(line));
    }

    [Fact]
    public void The_difference_of_two_readings_is_taken_part_by_part()
    {
        // The parts give 10-4, 100-40 and 5-1, and their sum is 6 + 60 + 4 = 70.
        var d = new ProcessorTime(10, 100, 5, true) - new ProcessorTime(4, 40, 1, true);
        Assert.Equal(new ProcessorTime(6, 60, 4, true), d);
        Assert.Equal(70, d.TotalMs);
    }

    [Fact]
    public void This_process_has_used_some_processor_time_by_now()
    {
        var t = ProcessorTime.Now();
        Assert.True(t.TotalMs > 0);
    }
}
