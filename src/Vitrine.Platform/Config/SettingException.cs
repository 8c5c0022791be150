namespace Vitrine.Platform.Config;

/// <summary>A setting whose value does not read as its type: the program stops at start, naming it, instead of running on a default.</summary>
public sealed class SettingException(string key, string value, string expected)
    : Exception($"Réglage invalide : {key}=« {value} » ({expected} attendu).");
