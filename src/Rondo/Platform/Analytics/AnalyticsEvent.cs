using System.Globalization;
using Newtonsoft.Json;

namespace Rondo.Platform;

/// <summary>One report handed to the publisher's analytics: its name and its parameters in order.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name, params (string Key, object? Value)[] parameters)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Parameters = parameters ?? Array.Empty<(string, object?)>();
    }

    public string Name { get; }

    public IReadOnlyList<(string Key, object? Value)> Parameters { get; }

    /// <summary>The value of the first parameter called <paramref name="key"/>, or null.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var (k, v) in Parameters)
            {
                if (string.Equals(k, key, StringComparison.Ordinal))
                {
                    return v;
                }
            }

            return null;
        }
    }

    /// <summary>One line of JSON: the time, the name and the parameters.</summary>
    public string ToJsonLine(DateTime utc)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(utc.ToString("o", CultureInfo.InvariantCulture));
            json.WritePropertyName("event");
            json.WriteValue(Name);
            foreach (var (key, value) in Parameters)
            {
                json.WritePropertyName(key);
                json.WriteValue(value);
            }

            json.WriteEndObject();
        }

        return text.ToString();
    }

    public override string ToString() =>
        Name + "(" + string.Join(", ", Parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))) + ")";
}

/// <summary>Where the analytics reports go.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent report);
}

/// <summary>Keeps the reports in memory (tests, the debug panel).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Write(AnalyticsEvent report) => Events.Add(report);

    public IEnumerable<AnalyticsEvent> Named(string name) => Events.Where(e => string.Equals(e.Name, name, StringComparison.Ordinal));
}

/// <summary>
/// Appends each report as a line of JSON to "analytics/events-YYYY-MM-DD.jsonl" in the data directory. A failing
/// write is logged once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string Folder = "analytics";

    private readonly string _directory;
    private readonly Func<DateTime> _utcNow;
    private bool _failureLogged;

    public JsonLinesAnalyticsSink(string dataDirectory, Func<DateTime>? utcNow = null)
    {
        _directory = Path.Combine(dataDirectory ?? throw new ArgumentNullException(nameof(dataDirectory)), Folder);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public void Write(AnalyticsEvent report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var now = _utcNow();
        try
        {
            Directory.CreateDirectory(_directory);
            string file = Path.Combine(_directory, "events-" + now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".jsonl");
            File.AppendAllText(file, report.ToJsonLine(now) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Engine.Log.Warning("Analytics: cannot write reports: " + e.Message);
            }
        }
    }
}
