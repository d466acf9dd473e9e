/*
 * Turns the command line into one record of settings and hands it to a callback, whose result
 * becomes the exit code. Parse declares the options, parses the arguments and returns early on any
 * error, so the callback runs only after the checks have passed. The custom parsers each test one
 * option's text and return a value, or add an error and return null. Null also stands for an
 * option that was not given; the mapping then fills in the host's language or the screen's size,
 * or passes the null on.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Orvu.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record PlayerOptions
{
    public required DirectoryInfo Data { get; init; }

    public required FileInfo Package { get; init; }

    public required HostLocale Locale { get; init; }

    /// <summary>
    /// Null when --server was not given, otherwise an absolute http or https address.
    /// </summary>
    public Uri? Server { get; init; }

    public bool Offline { get; init; }

    public bool Debug { get; init; }

    public Vector2Int Size { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null when --frames was not given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; init; }

    public FileInfo? Screenshot { get; init; }

    public FileInfo? Scene { get; init; }

    /// <summary>The exit code when the command line is wrong.</summary>
    public const int UsageError = 2;

    /// <summary>Runs the action with the options, or prints help or, in one line, what is wrong. Returns the exit code.</summary>
    public static int Parse(string[] arguments, Func<PlayerOptions, int> run)
    {
        var data = new Option<DirectoryInfo>("--data")
        {
            Description = "The folder for saves, installed sub-apps and caches.",
            HelpName = "DIR",
            DefaultValueFactory = _ => DefaultDataFolder(),
        };
        // The default factory makes sure of a value, which GetRequiredValue relies on below.
        // Parsing does not test whether the file exists.
        var package = new Option<FileInfo>("--package")
        {
            Description = "The application's package, as the packer writes it.",
            HelpName = "FILE",
            DefaultValueFactory = _ => new FileInfo(Path.Combine(AppContext.BaseDirectory, "base.apk")),
        };
        var server = new Option<Uri?>("--server")
        {
            Description = "The content server. Without it, ./run starts a local one.",
            HelpName = "URL",
            CustomParser = ParseServer,
        };
        var language = new Option<string?>("--language")
        {
            Description = "The device's language, such as en or zh, instead of the system's.",
            HelpName = "CODE",
            CustomParser = ParseLanguage,
        };
        var offline = new Option<bool>("--offline") { Description = "The device reports no network." };
        var debug = new Option<bool>("--debug") { Description = "Sets the debug-build flag." };
        // Nullable, so that an absent option reads as null and not as a size of 0 by 0.
        var size = new Option<Vector2Int?>("--size")
        {
            Description = "The size of the window.",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var headless = new Option<bool>("--headless") { Description = "Runs without a window." };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quits after this many frames.",
            HelpName = "N",
            CustomParser = ParseCount,
        };
        var screenshot = new Option<FileInfo>("--screenshot") { Description = "Saves the last frame as PNG.", HelpName = "FILE" };
        var scene = new Option<FileInfo>("--scene")
        {
            Description = "Shows one scene file; the paths in it start at its sub-app's folder, or else at its own.",
            HelpName = "FILE",
        };

        // For a script that must know whether the options are good before it builds, packs and serves for them.
        var check = new Option<bool>("--check") { Description = "Checks the options and quits.", Hidden = true };

        var command = new RootCommand("Runs Orvu in a window.")
        {
            data, package, server, offline, debug, language, size, headless, frames, screenshot, scene, check,
        };
        // --language replaces only the Language of this value; the rest stays as the environment
        // gave it.
        var locale = HostLocale.FromEnvironment();
        // This runs only from Invoke, after the errors have been dealt with. With --check,
        // reaching it already means that the options are good, so it gives 0 without calling run.
        command.SetAction(result => result.GetValue(check) ? 0 : run(new PlayerOptions
        {
            Data = result.GetRequiredValue(data),
            Package = result.GetRequiredValue(package),
            Locale = locale with { Language = result.GetValue(language) ?? locale.Language },
            Server = result.GetValue(server),
            Offline = result.GetValue(offline),
            Debug = result.GetValue(debug),
            Size = result.GetValue(size) ?? new Vector2Int(Screen.Width, Screen.Height),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Scene = result.GetValue(scene),
        }));
        var parsed = command.Parse(arguments);
        // Tested before Invoke, so that a wrong command line gives one line of text and UsageError
        // and never reaches the action.
        if (parsed.Errors is [_, ..] errors)
        {
            Console.Error.WriteLine($"{string.Join(' ', errors.Select(error => Sentence(error.Message)))} --help lists the "
                + "options.");
            return UsageError;
        }

        // Runs the action set above, or the library's own when help was asked for.
        return parsed.Invoke();
    }

    /// <summary>
    /// Closes a message that lacks its full stop, because several messages and the hint about
    /// --help are joined on one line.
    /// </summary>
    private static string Sentence(string text) => text.EndsWith('.') ? text : text + ".";

    /// <summary>
    /// DoNotVerify gives the path even when the folder does not exist yet. With verification the
    /// result would then be empty, and the combined path would be relative to the working
    /// directory.
    /// </summary>
    private static DirectoryInfo DefaultDataFolder() => new(Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "orvu"));

    private static Uri? ParseServer(ArgumentResult argument)
    {
        // The option takes exactly one value, so the first token exists, here and in the other
        // parsers. The scheme test is needed besides the absolute kind: host:8080 parses as an
        // absolute address whose scheme is "host".
        if (Uri.TryCreate(argument.Tokens[0].Value, UriKind.Absolute, out var url) && url.Scheme is "http" or "https")
        {
            return url;
        }

        argument.AddError("--server takes an address that begins with http:// or https://.");
        return null;
    }

    private static string? ParseLanguage(ArgumentResult argument)
    {
        // All is true for empty text, hence the length test. EN passes and becomes en, while zh-CN
        // is refused for its hyphen.
        if (argument.Tokens[0].Value is { Length: > 0 } code && code.All(char.IsAsciiLetter))
        {
            return code.ToLowerInvariant();
        }

        argument.AddError("--language takes a code of letters, such as en or zh.");
        return null;
    }

    private static Vector2Int? ParseSize(ArgumentResult argument)
    {
        // 1280x720 splits into 1280 and 720, and both must pass Side. A capital X gives one part
        // and 1x2x3 gives three, so neither fits the pattern.
        if (argument.Tokens[0].Value.Split('x') is [var width, var height] && Side(width) is { } x && Side(height) is { } y)
        {
            return new Vector2Int(x, y);
        }

        argument.AddError($"--size takes a width and a height from 1 to {Texture.MaxSize}, such as 1280x720.");
        return null;

        // Null for text that is not a whole number, that overflows an int or that lies outside the
        // range.
        static int? Side(string text) => int.TryParse(text, out var side) && side is > 0 and <= Texture.MaxSize ? side : null;
    }

    private static int? ParseCount(ArgumentResult argument)
    {
        // TryParse is false for overflow as well as for other text; the second test refuses 0 and
        // negative numbers.
        if (int.TryParse(argument.Tokens[0].Value, out var count) && count > 0)
        {
            return count;
        }

        argument.AddError("--frames takes a number from 1 up.");
        return null;
    }
}
