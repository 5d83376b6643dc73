using System.Collections;
using System.Reflection;

namespace Rickshaw.Content.DataFiles;

/// <summary>
/// Finds the fields a data file set to <c>null</c> (or left out of a list) where the game's
/// records do not allow one. JSON's null goes straight through deserialisation; without this
/// walk it would surface later as a crash naming no file.
/// </summary>
internal static class MissingFields
{
    /// <summary>Each problem as "entry: field: is null".</summary>
    public static List<string> Find(object root)
    {
        var problems = new List<string>();
        Walk(root, "", new NullabilityInfoContext(), problems);
        return problems;
    }

    private static void Walk(object value, string where, NullabilityInfoContext nullability, List<string> problems)
    {
        var type = value.GetType();
        if (!IsRecord(type)) return;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            Member(field.Name, field.GetValue(value), nullability.Create(field), where, nullability, problems);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.CanWrite && property.GetIndexParameters().Length == 0)
                Member(property.Name, property.GetValue(value), nullability.Create(property), where, nullability, problems);
    }

    private static void Member(string name, object? value, NullabilityInfo info, string where, NullabilityInfoContext nullability, List<string> problems)
    {
        var at = where.Length == 0 ? name : $"{where}: {name}";
        if (value is null)
        {
            if (info.WriteState == NullabilityState.NotNull && !info.Type.IsValueType) problems.Add($"{at}: is null");
            return;
        }
        if (value is IList list && info.GenericTypeArguments is [var element])
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = $"{at}[{i}]";
                if (list[i] is { } entry) Walk(entry, item, nullability, problems);
                else if (element.ReadState == NullabilityState.NotNull) problems.Add($"{item}: is null");
            }
            return;
        }
        Walk(value, at, nullability, problems);
    }

    // The game's own data records; strings, numbers and framework types have nothing inside to check.
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && type.Namespace?.StartsWith("Rickshaw.", StringComparison.Ordinal) == true;
}
