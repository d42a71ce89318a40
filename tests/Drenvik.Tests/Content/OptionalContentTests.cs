using Drenvik.Desktop;
using Drenvik.Tests.Support;
using Engine.Content;
using Engine.Hosting;

namespace Drenvik.Tests.Content;

/// <summary>
/// A content file the game can do without: when it is missing the check still passes, with one warning that
/// names the file and what the game does instead; the shipped content gives none.
/// </summary>
public sealed class OptionalContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-optional-" + Guid.NewGuid().ToString("N"));

    public OptionalContentTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A copy of the shipped content without <paramref name="missing"/>.</summary>
    private string ContentWithout(string missing) => ContentWith(missing, null);

    /// <summary>A copy of the shipped content with <paramref name="file"/> left out (null text) or its text replaced.</summary>
    private string ContentWith(string file, Func<string, string>? change)
    {
        var shipped = AppPaths.DefaultContentDirectory();
        var content = Path.Combine(root, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(shipped, source).Replace('\\', '/');
            var target = Path.Combine(content, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (relative != file) File.Copy(source, target);
            else if (change is not null) File.WriteAllText(target, change(File.ReadAllText(source)));
        }
        return content;
    }

    private (List<ContentError> Errors, List<ContentError> Warnings) Check(string content)
    {
        var warnings = new List<ContentError>();
        var errors = ContentCheck.Run(new HostContext { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, Headless = true }, warnings);
        return (errors, warnings);
    }

    // the file left out, a few words of what the warning says falls back
    public static TheoryData<string, string> Optional => new()
    {
        { "Resources/Skins/Common/01 Classic.json", "plain default one" },
        { "Resources/Debugging System/Settings.json", "no debug console" },
        { "Resources/House Ads/Settings.json", "built-in settings" },
        { "Resources/Graphics System/Quality 2 Medium.json", "other quality profiles" },
    };

    [Theory]
    [MemberData(nameof(Optional))]
    public void A_missing_optional_file_passes_the_check_with_one_warning_naming_what_falls_back(string missing, string fallback)
    {
        var (errors, warnings) = Check(ContentWithout(missing));
        Assert.Empty(errors);
        var warning = Assert.Single(warnings);
        Assert.Equal(missing, warning.File);
        Assert.StartsWith("is missing: ", warning.Message);
        Assert.Contains(fallback, warning.Message);
    }

    [Fact]
    public void The_shipped_content_gives_no_warning_and_validating_prints_a_missing_file_once()
    {
        Assert.Empty(Check(AppPaths.DefaultContentDirectory()).Warnings);

        var content = ContentWithout("Resources/House Ads/Settings.json");
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.True(CommandLine.TryParse(new[] { "--validate-content", "--content-dir", content, "--data-dir", Path.Combine(root, "data") }, output, error, out var options, out _));
        Assert.Equal((int)ExitCode.Ok, Launcher.Run(options, output, error));
        Assert.Contains("Content is valid.", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("drenvik: warning: Resources/House Ads/Settings.json: is missing: ", Assert.Single(lines));
    }

    // a skin file whose default state is changed, the file the warning names, a few of its words
    [Theory]
    [InlineData("Resources/Skins/Common/01 Classic.json", "\"Selected\"", "\"Locked\"", "Resources/Skins/", "no skin starts Selected")]
    [InlineData("Resources/Skins/Rare/02 Neon.json", "\"Locked\"", "\"Selected\"", "Resources/Skins/Rare/02 Neon.json", "as is Resources/Skins/Common/01 Classic.json")]
    public void A_catalogue_without_exactly_one_skin_starting_selected_passes_with_one_warning(string file, string from, string to, string named, string says)
    {
        var (errors, warnings) = Check(ContentWith(file, text => text.Replace("\"defaultState\": " + from, "\"defaultState\": " + to)));
        Assert.Empty(errors);
        var warning = Assert.Single(warnings);
        Assert.Equal(named, warning.File);
        Assert.Contains(says, warning.Message);
    }
}
