/*
 * Checks how command-line arguments become options, an exit code and error text. The tests go
 * through Parse, which runs OptionsParser.TryParse with the errors caught in a string, so a case
 * can look at the code, the options and the message together.
 */
using Stardrift.Desktop.CommandLine;

namespace Stardrift.Desktop.Tests.CommandLine;

public class OptionsParserTests
{
    /// <summary>
    /// Options may be null, so the tests assert the code Continue before they read them.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Errors) Parse(params string[] args)
    {
        var errors = new StringWriter();
        int code = OptionsParser.TryParse(args, out var options, TextWriter.Null, errors);
        return (code, options, errors.ToString());
    }

    /// <summary>
    /// The expected text is only a part of the message. Numbers beyond 32 bits must be called too
    /// large and not wrap: 4294967296 is 2 to the power of 32 and would turn into scene 0, a valid
    /// one. A negative width is a matter of form, not of size.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed: 99999999999 is too large (the largest is 2147483647).")]
    [InlineData(new[] { "--seed", "-99999999999" }, "--seed: -99999999999 is too small (the smallest is -2147483648).")]
    [InlineData(new[] { "--frames", "99999999999999999999999999999" }, "--frames: 99999999999999999999… is too large")]
    [InlineData(new[] { "--scene", "4294967296" }, "--scene must be between 0 and 6; 4294967296 is too large.")]
    [InlineData(new[] { "--seed", "12a" }, "--seed needs a whole number, not '12a'.")]
    [InlineData(new[] { "--size", "99999x99999" }, "--size 99999x99999 is too large: a window can be from 200x200 to 8192x8192 pixels.")]
    [InlineData(new[] { "--size", "8193x960" }, "is too large")]
    [InlineData(new[] { "--size", "540x99999999999" }, "is too large")]
    [InlineData(new[] { "--size", "199x960" }, "--size 199x960 is too small: a window can be from 200x200 to 8192x8192 pixels.")]
    [InlineData(new[] { "--size", "-540x960" }, "--size needs WIDTHxHEIGHT")]
    public void A_bad_number_says_what_is_wrong_with_it_and_exits_with_code_2(string[] args, string said)
    {
        var (code, _, errors) = Parse(args);
        Assert.Equal(OptionsParser.UsageError, code);
        Assert.Contains(said, errors);
    }

    /// <summary>
    /// The limits are inclusive, against 199 and 8193 above. The lowest seed would overflow in a
    /// parser that reads the digits first and negates them afterwards, since 2147483648 does not
    /// fit an int.
    /// </summary>
    [Theory]
    [InlineData("--size", "8192x8192")]
    [InlineData("--size", "200x200")]
    [InlineData("--seed", "-2147483648")]
    public void The_limits_themselves_are_accepted(string option, string value) =>
        Assert.Equal(OptionsParser.Continue, Parse(option, value).Code);

    [Fact]
    public void An_argument_starting_with_an_at_sign_is_a_value_not_a_file_to_read()
    {
        string responseFile = Path.Combine(Path.GetTempPath(), "stardrift-args-" + Guid.NewGuid().ToString("N"));
        // The file really exists and holds valid options, so a parser that expanded it would show:
        // Fullscreen would be true.
        File.WriteAllText(responseFile, "--fullscreen\n--seed\n7\n");
        try
        {
            var (code, options, _) = Parse("--data-dir", "@" + responseFile);
            Assert.Equal(OptionsParser.Continue, code);
            Assert.Equal("@" + responseFile, options!.DataDir);
            Assert.False(options.Fullscreen);

            // On its own the argument belongs to no option and is an error, even though the file
            // is there.
            Assert.Equal(OptionsParser.UsageError, Parse("@" + responseFile).Code);
        }
        finally
        {
            File.Delete(responseFile);
        }
    }

    /// <summary>
    /// The link goes one way: the autopilot alone does not answer panels.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--autopilot" }, true, false)]
    [InlineData(new[] { "--answer-panels" }, true, true)]   // answering the panels needs a pilot to fly between them
    public void Answering_the_panels_brings_the_autopilot_with_it(string[] args, bool autopilot, bool answers)
    {
        var (code, options, _) = Parse(args);
        Assert.Equal(OptionsParser.Continue, code);
        Assert.Equal(autopilot, options!.Autopilot);
        Assert.Equal(answers, options.AnswerPanels);
    }
}
