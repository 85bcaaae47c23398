using System.Diagnostics;
using System.Xml.Linq;

namespace Zelmar.EndToEnd.Tests;

/// <summary>
/// A language is its resource file and its member of the language choice, and nothing else: a copy of the
/// game's source given a made-up third language (one enum member and a Strings.fr.resx, no other change)
/// builds, and its program lists the language on the login page and the settings page, switches to it, and
/// speaks it on a first start on a system in that language.
/// </summary>
public sealed class ThirdLanguageTests : IDisposable
{
    private const string OwnName = "Français";

    private readonly string _copy = Directory.CreateTempSubdirectory("zelmar-third-language-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_copy, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_third_language_needs_only_its_enum_member_and_its_resources()
    {
        CopySources(Packaging.Root, _copy);
        var localization = Path.Combine(_copy, "src", "Zelmar", "localization");
        AddMember(Path.Combine(localization, "Language.cs"),
            """    [Culture("fr", Indicator = "FR", Key = "f")] French = 2,""");
        WriteMarkedTranslation(Path.Combine(localization, "Strings.resx"), Path.Combine(localization, "Strings.fr.resx"));

        var (built, log) = Build(Path.Combine(_copy, "src", "Zelmar.Desktop"));
        Assert.True(built, log);
        var program = Directory.GetFiles(Path.Combine(_copy, "src", "Zelmar.Desktop", "bin", "Release"), "Zelmar.Desktop.dll", SearchOption.AllDirectories).Single();

        using var game = new GameProcess(program);
        var result = game.RunScript($"""
            wait-until Start/SplashPage/HomeBtn active true 5
            tap Start/SplashPage/HomeBtn
            wait 0.1
            expect Start/LoginPage/languageButton/FR text {OwnName}
            expect Start/LoginPage/languageButton/SA active true
            expect Start/LoginPage/languageButton/FR active false
            tap Start/LoginPage/languageButton
            expect-key Lang int 1
            tap Start/LoginPage/languageButton
            expect-key Lang int 2
            expect Start/LoginPage/languageButton/FR active true
            expect Start/LoginPage/languageButton/US active false
            expect Start/LoginPage/Import/tagline text "[fr] Four seats, one card a turn: hold four alike and claim the round"
            tap Start/LoginPage/languageButton
            expect-key Lang int 0
            expect Start/LoginPage/languageButton/SA active true
            load Home
            wait 0.5
            tap Home/background/HomeBtn/topBar/settingsButton
            wait 0.1
            expect Home/background/SettingBtn/box/frenchButton/label text {OwnName}
            expect Home/background/SettingBtn/box/arabicButton/label text العربية
            expect Home/background/SettingBtn/box/englishButton/label text English
            expect Home/background/SettingBtn/box/FR active false
            tap Home/background/SettingBtn/box/frenchButton
            wait 0.5
            expect-key Lang int 2
            expect Home/background/HomeBtn/levels/GoldBtn/title text "[fr] Gold"
            tap Home/background/HomeBtn/topBar/settingsButton
            wait 0.1
            expect Home/background/SettingBtn/box/FR active true
            expect Home/background/SettingBtn/box/SA active false
            expect Home/background/SettingBtn/box/US active false
            key n
            wait 0.5
            expect-key Lang int 1
            expect Home/background/HomeBtn/levels/GoldBtn/title text Gold
            tap Home/background/HomeBtn/topBar/settingsButton
            wait 0.1
            key f
            wait 0.5
            expect-key Lang int 2
            """);
        Assert.True(result.ExitCode == 0, result.ToString());

        // A first start on a French system speaks it.
        using var french = new GameProcess(program);
        var first = french.Run(["--fast", "--offline", "--script", french.WriteScript("s.txt", "expect-key Lang int 2\n")],
            environment: new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8" });
        Assert.True(first.ExitCode == 0, first.ToString());
    }

    /// <summary>The sources a build of the program needs, without build output; the pictures and sounds are linked, not copied.</summary>
    private static void CopySources(string root, string copy)
    {
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", ".editorconfig" })
            File.Copy(Path.Combine(root, file), Path.Combine(copy, file));
        CopyTree(Path.Combine(root, "src"), Path.Combine(copy, "src"));
        Directory.CreateSymbolicLink(Path.Combine(copy, "assets"), Path.Combine(root, "assets"));
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from).Where(d => Path.GetFileName(d) is not ("bin" or "obj")))
            CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>Puts the member after the last one of the enum.</summary>
    private static void AddMember(string file, string member)
    {
        const string last = "English = 1,";
        var lines = File.ReadAllLines(file).ToList();
        var at = lines.FindIndex(l => l.TrimEnd().EndsWith(last, StringComparison.Ordinal));
        Assert.True(at >= 0, $"no line ending in '{last}' in {file}");
        lines.Insert(at + 1, member);
        File.WriteAllLines(file, lines);
    }

    /// <summary>The neutral texts, each marked "[fr] ", and the language's own name for itself.</summary>
    private static void WriteMarkedTranslation(string neutral, string translation)
    {
        var document = XDocument.Load(neutral);
        foreach (var data in document.Root!.Elements("data"))
        {
            var value = data.Element("value")!;
            value.Value = (string?)data.Attribute("name") == "LanguageName" ? OwnName : "[fr] " + value.Value;
        }
        document.Save(translation);
    }

    private static (bool Built, string Log) Build(string project)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the copy did not build within ten minutes");
        }
        return (process.ExitCode == 0, output.Result + errors.Result);
    }
}
