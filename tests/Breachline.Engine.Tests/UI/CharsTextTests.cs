/*
 * Checks that a text set through SetText, from characters or from a number, ends up the same as
 * one set through the text property. The first class compares what the screen recorder holds after
 * a frame, and reads the text back as a string. The second drives its own Runtime and expects a
 * changing counter to allocate nothing. Label gives a test its canvas and a text inside it.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

/// <summary>Counters set from characters (the ammunition, the kills): shown exactly like the same string, made without one.</summary>
public class CharsTextTests : UITest
{
    Text Label(float w = 200, float h = 100)
    {
        var canvas = NewCanvas();
        var t = UIFactory.CreateText("T", canvas.transform, "", 20, TextAnchor.UpperLeft);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(100, 100));
        return t;
    }

    public static TheoryData<TextAnchor, HorizontalWrapMode, string> Cases => new()
    {
        { TextAnchor.UpperLeft, HorizontalWrapMode.Wrap, "12/48" },
        { TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap, "0/0" },
        { TextAnchor.LowerRight, HorizontalWrapMode.Overflow, "120/360" },
        // Too wide for its rectangle, and two lines: the full layout takes over.
        { TextAnchor.MiddleLeft, HorizontalWrapMode.Wrap, "a counter far too wide for its box" },
        { TextAnchor.UpperCenter, HorizontalWrapMode.Wrap, "12\n48" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_set_from_characters_is_drawn_and_read_like_the_same_string(TextAnchor anchor, HorizontalWrapMode wrap, string shown)
    {
        var t = Label();
        t.alignment = anchor;
        t.horizontalOverflow = wrap;
        t.outlineWidth = 1;
        t.shadowOffset = new Vector2(2, 2);
        // The string goes first and its draws are copied out, because the recorder holds only the
        // latest frame.
        t.text = shown;
        Frame();
        var fromString = Screen.Texts.ToArray();

        // Emptied first, so that the second frame can match only if SetText itself filled the text
        // again.
        t.text = "";
        t.SetText(shown.AsSpan());
        Frame();

        Assert.Equal(shown, t.text);
        Assert.Equal(fromString, Screen.Texts);
    }

    [Fact]
    public void A_number_is_shown_in_invariant_digits_and_the_same_number_again_changes_nothing()
    {
        var t = Label();
        t.SetText(-1234567);
        Assert.Equal("-1234567", t.text);
        // Reading makes the string; getting the same object back after an equal SetText shows that
        // the text was not marked as changed.
        string read = t.text;
        t.SetText(-1234567);
        Assert.Same(read, t.text);
        t.text = "Kills";
        t.SetText("Kills".AsSpan());
        Assert.Equal("Kills", t.text);
    }

    [Fact]
    public void A_copied_counter_keeps_its_characters()
    {
        var t = Label();
        t.SetText(42);
        var copy = Object.Instantiate(t.gameObject).GetComponent<Text>();
        // Changed after the copy was made: if the two shared one buffer, the copy would no longer
        // read 42.
        t.SetText(7);

        Assert.Equal("42", copy.text);
        Assert.Equal("7", t.text);
    }
}

/// <summary>The same counters drawn through the headless renderer, counting garbage.</summary>
public class CharsTextGarbageTests
{
    [Fact]
    public void A_counter_that_changes_every_frame_allocates_nothing()
    {
        var screen = new NullRenderer { KeepChars = false };
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = screen });
        var canvas = UIFactory.CreateCanvas("Canvas", 0);
        var t = UIFactory.CreateText("Ammo", canvas.transform, "", 28, TextAnchor.MiddleRight);
        t.outlineWidth = 1;
        int shots = 0;
        void Shoot()
        {
            Span<char> line = stackalloc char[16];
            for (int i = 0; i < 10; i++)
            {
                (30 - shots % 30).TryFormat(line, out int a);
                // The slash goes to index a, which then steps past it: "30" gives a = 2, then 3,
                // and "300" gives b = 3, so the slice is the 6 characters of "30/300".
                line[a++] = '/';
                (300 - shots++).TryFormat(line[a..], out int b);
                t.SetText(line[..(a + b)]);
                rt.Step(1 / 60f);
            }
        }
        // One round before measuring, so that first-time work is not counted.
        Shoot();

        Assert.Equal(0, Allocations.Steady(Shoot));
        Assert.True(screen.TextDraws > 0);
    }
}
