/*
 * Turns the argument list into one immutable options record, or into a request for help or an
 * error message. Parse walks the arguments once, checks each value as it meets it and stops at the
 * first one it refuses; rules that join two options wait until the loop is done. A remote
 * configuration file is opened and parsed during this walk, so a bad one is reported before any
 * options are returned. Paths leave here absolute, and numbers are read with the invariant
 * culture.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Rondo.Desktop.Demos;
using Rondo.Engine;
using Rondo.Platform;

namespace Rondo.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null when not given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? Seed { get; init; }

    public string? RemoteConfigPath { get; init; }

    /// <summary>
    /// The usage text spells out 540x960 by hand, so change it together with these two defaults.
    /// </summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public string? Demo { get; init; }

    public bool Developer { get; init; }

    /// <summary>Print every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    public string? DevScene { get; init; }

    /// <summary>The window's frame rate from <c>--fps</c> (0 = uncapped); null leaves it to the game.</summary>
    public int? FrameRate { get; init; }
}

/// <summary>The outcome of reading the arguments: options, a request for help, or what was wrong (and whether the usage helps with it).</summary>
internal sealed record ParseResult(DesktopOptions? Options, bool HelpRequested, string? Error, bool ShowUsage = true);

internal static partial class CommandLine
{
    public const int MinWindowSide = 160;
    /// <summary>
    /// Both limits are inclusive: a side of exactly 160 or 16384 is accepted.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MaxFrameRate = 1000;

    /// <summary>
    /// Built anew on each read. The demo names, scene names and file limit come from the same
    /// members that the checks use, so the text follows them when they change.
    /// </summary>
    public static string Usage => $"""
        Usage: dotnet run --project src/Rondo.Desktop -- [options]

          --data-dir DIR         where saves and settings live (default: $XDG_DATA_HOME/rondo or ~/.local/share/rondo)
          --headless             run without a window, sound or drawing (a fixed 1/60 s per frame)
          --frames N             stop after N frames
          --screenshot FILE      save the last frame to FILE (.png); needs a window
          --seed N               seed the random source
          --remote-config FILE   remote configuration that overrides the built-in one (a JSON file of at most {BoundedFile.Describe(RemoteConfigReader.MaxFileBytes)})
          --window WxH           window (or headless screen) size in pixels (default: 540x960)
          --demo NAME            show an engine demo instead of the game: {string.Join(", ", DemoScenes.Names)}
          --dev                  developer tools (the debug panel)
          --verbose              print every log line, not only warnings and errors
          --dev-scene NAME       with --dev: play level 1 by itself up to a moment: {string.Join(", ", Rondo.Flow.DevScenario.Names)}
          --fps N                the window's frame rate, 0 for uncapped (for measuring)
          --help                 show this text

        """;

    /// <summary>
    /// An option given twice keeps its last value. Help wins only if the walk reaches it before an
    /// error: an unknown option followed by --help reports the unknown option.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument as the option's value and moves the loop's own index past
            // it, so call it at most once per option. It returns null, leaving the index alone, at
            // the end of the list or before another "--" word: in "--data-dir --headless" the
            // directory is missing. A single dash passes, which lets "--seed -5" yield -5.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    return new ParseResult(null, true, null);
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--dev":
                    o = o with { Developer = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--dev-scene":
                {
                    var v = Value();
                    if (v == null || !Rondo.Flow.DevScenario.Names.Contains(v))
                    {
                        return Fail("--dev-scene needs one of: " + string.Join(", ", Rondo.Flow.DevScenario.Names) + ".");
                    }

                    o = o with { DevScene = v };
                    break;
                }

                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return Fail("--data-dir needs a directory.");
                    }

                    // Resolved now against the current directory, so a later change of that
                    // directory cannot move it.
                    o = o with { DataDirectory = Path.GetFullPath(v) };
                    break;
                }

                case "--frames":
                {
                    var v = Value();
                    // A missing value is null, which TryParse refuses, so it needs no test of its
                    // own. NumberStyles.None takes digits only: "+5", "-5" and " 5" all fail, as
                    // does a number too big for an int.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        return Fail("--frames needs a whole number of at least 1.");
                    }

                    o = o with { Frames = n };
                    break;
                }

                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return Fail("--screenshot needs a file name.");
                    }

                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        return Fail("--screenshot saves a PNG: the file name must end in .png.");
                    }

                    o = o with { ScreenshotPath = Path.GetFullPath(v) };
                    break;
                }

                case "--seed":
                {
                    var v = Value();
                    // Unlike the other numbers, a seed may carry a sign.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        return Fail("--seed needs a whole number.");
                    }

                    o = o with { Seed = seed };
                    break;
                }

                case "--remote-config":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return Fail("--remote-config needs a file.");
                    }

                    var full = Path.GetFullPath(v);
                    // A directory gets past this test, so it is not called missing;
                    // RemoteConfigProblem judges it next.
                    if (!File.Exists(full) && !Directory.Exists(full))
                    {
                        return Fail($"--remote-config: no such file: {full}");
                    }

                    // The file was asked for by name: one that is not a regular file of a sensible size, or that
                    // does not parse, stops the run here, saying where.
                    if (RemoteConfigProblem(full) is string problem)
                    {
                        // The option itself was used correctly, so the usage text would only bury
                        // the message about the file.
                        return new ParseResult(null, false, problem, ShowUsage: false);
                    }

                    o = o with { RemoteConfigPath = full };
                    break;
                }

                case "--window":
                {
                    var v = Value();
                    var match = v == null ? null : SizePattern().Match(v);
                    // The pattern puts no limit on the number of digits, so TryParse still has to
                    // catch overflow: 99999999999x960 matches but fails here. The range is tested
                    // last, once both sides are known to be numbers.
                    if (match == null || !match.Success
                        || !int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(match.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                    {
                        return Fail($"--window needs a size such as 540x960 (each side {MinWindowSide} to {MaxWindowSide}).");
                    }

                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                }

                case "--fps":
                {
                    var v = Value();
                    // No test for negatives is needed, since NumberStyles.None refuses the minus
                    // sign; 0 gets through and means uncapped.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > MaxFrameRate)
                    {
                        return Fail($"--fps needs a whole number from 0 (uncapped) to {MaxFrameRate}.");
                    }

                    o = o with { FrameRate = fps };
                    break;
                }

                case "--demo":
                {
                    var v = Value();
                    if (v == null || !DemoScenes.All.ContainsKey(v))
                    {
                        return Fail($"--demo needs one of: {string.Join(", ", DemoScenes.Names)}.");
                    }

                    o = o with { Demo = v };
                    break;
                }

                // Stray values land here too: in "--headless 5" the 5 is never taken as a value,
                // so it is reported as an unknown option.
                default:
                    return Fail($"Unknown option: {arg}");
            }
        }

        // Checked after the loop so that the two options conflict in either order.
        if (o.Headless && o.ScreenshotPath != null)
        {
            return Fail("--screenshot needs a window; it cannot be used with --headless.");
        }

        return new ParseResult(o, false, null);
    }

    /// <summary>
    /// Leaves ShowUsage at its default of true, so these messages ask for the usage text as well.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, false, message);

    /// <summary>Null when the file reads as a JSON object (the way the game reads it), else where and why it does not.</summary>
    internal static string? RemoteConfigProblem(string path)
    {
        // A null text means the read failed, and readProblem then holds the reason.
        if (BoundedFile.TryReadText(path, RemoteConfigReader.MaxFileBytes, out var readProblem) is not { } text)
        {
            return "--remote-config: " + readProblem;
        }

        try
        {
            // Parsed as a general token first, so that valid JSON of the wrong kind gets its own
            // message: [1] is reported as "a JSON array, not an object", while broken syntax goes
            // to the catch below.
            var token = Newtonsoft.Json.Linq.JToken.Parse(text);
            return token is Newtonsoft.Json.Linq.JObject
                ? null
                : $"--remote-config: {path} holds a JSON {token.Type.ToString().ToLowerInvariant()}, not an object.";
        }
        catch (Newtonsoft.Json.JsonReaderException e)
        {
            return string.Create(CultureInfo.InvariantCulture, $"--remote-config: {path} is not valid JSON at line {e.LineNumber}, position {e.LinePosition}: {FirstSentence(e.Message)}");
        }
    }

    // Newtonsoft's message repeats the place after the first sentence ("... Path '', line 1, position 3.").
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". Path ", StringComparison.Ordinal);
        return cut > 0 ? message[..(cut + 1)] : message;
    }

    /// <summary>
    /// Anchored at both ends, so extra text such as "540x960px" is refused; the x may be of either
    /// case.
    /// </summary>
    [GeneratedRegex("^([0-9]+)[xX]([0-9]+)$")]
    private static partial Regex SizePattern();
}
