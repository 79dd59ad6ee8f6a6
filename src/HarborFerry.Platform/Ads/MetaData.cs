namespace HarborFerry.Platform.Ads;

/// <summary>A metadata record for the secondary network: a category ("gdpr") and text entries ("consent" = "true").</summary>
public sealed class MetaData(string category)
{
    readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public string Category { get; } = category ?? "";

    public void Set(string key, string value) => _entries[key ?? ""] = value ?? "";

    public string? Get(string key) => _entries.TryGetValue(key, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> Entries => _entries;
}
