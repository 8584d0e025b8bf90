using System.Text.Json;
using Engine;
using OrvaneKit;

namespace Game.Configs;

/// <summary>Configuration errors: logged and sent to analytics as the custom exception event.</summary>
internal static class ConfigErrors
{
    public const string EventName = "tarvo_exception_custom";

    /// <summary>Sends the event with "class;kind" and a detail text.</summary>
    public static void Report(string className, string kind, string detail) =>
        Orvane.trackEvent(EventName, className + ";" + kind, detail);

    /// <summary>
    /// The records of a {"config":[...]} table, without empty entries; on a text the reader rejects,
    /// the exception is logged and reported as "class;JSON_Parsing" and the answer is no records.
    /// </summary>
    public static T[] ParseTable<T>(string className, string? json, bool fullText = false) where T : class
    {
        try
        {
            return JsonHelper.FromJson<T>(json ?? "").Where(r => r != null).ToArray();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Exception(e, className);
            Report(className, "JSON_Parsing", fullText ? e.ToString() : e.Message);
            return [];
        }
    }
}
