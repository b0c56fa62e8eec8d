/*
 * Checks that a label shows the same characters whether it was given a string or a number, both
 * through Text and in the draw list. OneLabel builds the fixture and label for every test; each
 * then sets a value and calls BuildDrawList itself, without stepping the world.
 */
using System.Globalization;
using Stardrift.Host.Ui;

namespace Stardrift.Host.Tests.Ui;

public class LabelTextTests
{
    private static (UiFixture f, Label label) OneLabel()
    {
        var f = new UiFixture();
        var label = f.Element("Score", new(360, 1200), new(400, 60)).Label("start", 40).Object.GetComponent<Label>()!;
        return (f, label);
    }

    /// <summary>
    /// The rows cover padding, more digits than the format asks for, and the sign: -42 with D8
    /// gives -00000042, nine characters.
    /// </summary>
    [Theory]
    [InlineData(0, "D8")]
    [InlineData(12345, "D8")]
    [InlineData(123456789, "D8")]
    [InlineData(-42, "D8")]
    [InlineData(7, "D5")]
    [InlineData(int.MinValue, "D")]
    public void A_number_reads_back_and_draws_as_the_invariant_format_writes_it(int value, string format)
    {
        var (f, label) = OneLabel();
        string expected = value.ToString(format, CultureInfo.InvariantCulture);

        label.SetNumber(value, format);
        f.Ui.BuildDrawList();

        Assert.Equal(expected, label.Text);
        Assert.Equal([expected], f.Texts());
    }

    [Fact]
    public void Text_and_numbers_replace_each_other_whatever_their_lengths()
    {
        var (f, label) = OneLabel();
        label.SetNumber(5, "D8");
        label.Text = "a text much longer than the label's first buffer";
        f.Ui.BuildDrawList();
        Assert.Equal(["a text much longer than the label's first buffer"], f.Texts());

        label.SetNumber(12, "D3");
        f.Ui.BuildDrawList();
        Assert.Equal("012", label.Text);
        Assert.Equal(["012"], f.Texts());

        // Null is taken as empty text, and an empty label adds no text command.
        label.Text = null!;
        f.Ui.BuildDrawList();
        Assert.Equal("", label.Text);
        Assert.Empty(f.Texts());
    }

    [Fact]
    public void A_number_counting_up_every_frame_makes_no_garbage()
    {
        var (f, label) = OneLabel();
        var ui = f.Ui;
        // One round before measuring keeps first-use allocations out of the count.
        label.SetNumber(0, "D8");
        ui.BuildDrawList();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 500; i++)
        {
            label.SetNumber(i, "D8");
            ui.BuildDrawList();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counter covers this thread alone, and Texts() is called only after the reading, so
        // what it allocates is not counted.
        Assert.Equal(0, allocated);
        Assert.Equal(["00000500"], f.Texts());
    }
}
