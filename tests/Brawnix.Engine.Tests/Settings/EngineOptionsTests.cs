/*
 * Checks how EngineOptions.Parse turns arguments and an environment lookup into settings. The
 * lookup is passed in as a function, so the tests do not depend on the variables of the machine.
 * Problems are collected in Errors instead of being thrown, and recognised options such as
 * --preview-ui are kept in Extra under their dashed name.
 */
using Brawnix.Engine.Settings;

namespace Brawnix.Engine.Tests.Settings;

public class EngineOptionsTests
{
    [Fact]
    public void command_line_options_are_read_and_win_over_the_environment()
    {
        var env = new Dictionary<string, string?> { ["BRAWNIX_DATA_DIR"] = "env-data", ["BRAWNIX_FPS"] = "30", ["BRAWNIX_CONTENT_DIR"] = "env-content" };
        // Mixes the "--name=value" and "--name value" forms. The frame rate is given twice and 90
        // beats 30, while the content folder is set only in the environment and so comes from
        // there.
        var o = EngineOptions.Parse(["--data-dir", "cli-data", "--frames=120", "--screenshot", "out.png", "--preview-ui", "ui://Example/Panel", "--fps", "90"], k => env.GetValueOrDefault(k));

        Assert.Empty(o.Errors);
        Assert.Equal(("cli-data", "env-content", 90, 120, "out.png"), (o.DataDirectory, o.ContentDirectory, o.TargetFrameRate, o.Frames, o.ScreenshotPath));
        Assert.Equal("ui://Example/Panel", o.Extra["--preview-ui"]);
    }

    /// <summary>
    /// Names are case-sensitive and are reported without their "=value" part. The "2" after
    /// --Frames adds no second error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus=1", "--frames", "2" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--Frames", "2" }, "unknown option '--Frames'")]
    [InlineData(new[] { "--font", "a.ttf", "--play", "idle", "--angle", "30" }, null)]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    public void only_the_options_of_the_help_text_are_taken(string[] args, string? error)
    {
        var o = EngineOptions.Parse(args, _ => null);
        if (error == null)
        {
            Assert.Empty(o.Errors);
            Assert.Equal(3, o.Extra.Count);
        }
        else
        {
            Assert.Equal([error], o.Errors);
            Assert.DoesNotContain(args[0].Split('=')[0], o.Extra.Keys);
        }
    }

    [Theory]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "fast")]
    [InlineData("--frames", "-1")]
    public void bad_values_are_reported_not_thrown(string option, string value)
    {
        var o = EngineOptions.Parse([option, value], _ => null);
        Assert.Single(o.Errors);
    }

    [Fact]
    public void defaults_and_help()
    {
        var o = EngineOptions.Parse(["--help"], _ => null);
        Assert.True(o.ShowHelp);
        Assert.Equal((60, 0, null), (o.TargetFrameRate, o.Frames, o.ScreenshotPath));
        // An option at the end of the line without its value is also reported as one error.
        Assert.Single(EngineOptions.Parse(["--data-dir"], _ => null).Errors);
    }
}
