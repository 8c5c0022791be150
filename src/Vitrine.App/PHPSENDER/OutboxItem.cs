using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vitrine.App;

/// <summary>
/// One request kept in the outbox: its kind (the name its sender registered), its fields in order (they carry
/// the uid or idu that lets the server keep it once), and the signed-in user's mail, for the usage event
/// that follows an accepted form. The address is not kept: it is the sender's current one at each try.
/// </summary>
public sealed record OutboxItem(string Kind, IReadOnlyList<KeyValuePair<string, string>> Fields, string UserMail)
{
    /// <summary>The value of a field, "" when absent.</summary>
    public string Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value ?? "";

    public string ToJson() => JsonSerializer.Serialize(new Stored(Kind, UserMail, [.. Fields.Select(f => new[] { f.Key, f.Value })]));

    /// <summary>The item of a file's text, or null when the text is no outbox item (a truncated file).</summary>
    public static OutboxItem? FromJson(string json)
    {
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(json);
            if (string.IsNullOrEmpty(stored?.Kind) || stored.Fields is null || stored.Fields.Any(f => f is not [_, _]))
                return null;
            return new OutboxItem(stored.Kind, [.. stored.Fields.Select(f => KeyValuePair.Create(f[NameAt] ?? "", f[ValueAt] ?? ""))], stored.UserMail ?? "");
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Positions in a stored field: its name, then its value.</summary>
    private const int NameAt = 0, ValueAt = 1;

    private sealed record Stored(
        [property: JsonPropertyName("kind")] string Kind,
        [property: JsonPropertyName("userMail")] string? UserMail,
        [property: JsonPropertyName("fields")] string[][]? Fields);
}
