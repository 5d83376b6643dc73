using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.World;

/// <summary>The words of the story's phone calls as data/calls.json gives them.</summary>
public sealed class CallScripts : IValidated
{
    public const string FileName = "calls.json";
    /// <summary>One call for each of the seven phone-call scenes.</summary>
    public const int CallCount = 7;

    public string Driver = "";
    public List<CallScript> Calls = new();

    public static CallScripts Load() => DataFile.Load<CallScripts>(FileName);

    public IEnumerable<string> Validate()
    {
        if (string.IsNullOrWhiteSpace(Driver)) yield return "calls: Driver: is empty";
        if (Calls.Count != CallCount) yield return $"calls: Calls: has {Calls.Count} entries, the story has {CallCount} calls";
        for (var i = 0; i < Calls.Count; i++)
        {
            var call = Calls[i];
            var where = $"Calls[{i}]";
            if (call is null) { yield return $"{where}: is missing"; continue; }
            foreach (var (field, text) in call.Texts())
                if (string.IsNullOrWhiteSpace(text)) yield return $"{where}: {field}: is empty";
        }
    }
}

/// <summary>One call: its caption card, who calls, and the two lines of the conversation.</summary>
public sealed class CallScript
{
    public string Place = "";
    public string Scene = "";
    public string Caller = "";
    public string CallerLine = "";
    public string DriverLine = "";

    internal IEnumerable<(string Field, string Text)> Texts() =>
        [(nameof(Place), Place), (nameof(Scene), Scene), (nameof(Caller), Caller), (nameof(CallerLine), CallerLine), (nameof(DriverLine), DriverLine)];
}
