/*
 * Checks the ad layer's data files, found beside the test binaries, against the code that consumes
 * them. One test walks the Ads prefab and uses reflection to match each JSON property with a field
 * of the named component type, so a renamed field or misspelt value fails here. The other loads
 * the sandbox config and the remote defaults through their real loaders and requires that neither
 * reports a problem.
 */
using System.Reflection;
using System.Text.Json;
using HarborFerry.Ads;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.RemoteSettings;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Ads;

/// <summary>The ad layer's shipped data: the Ads prefab, the sandbox config and the bundled remote defaults.</summary>
public sealed class AdsDataFileTests
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static string GameFile(string relative) => Path.Combine(AppContext.BaseDirectory, relative);

    [Fact]
    public void EveryAdsPrefabValueNamesASettableFieldOfItsType()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(GameFile("prefabs/adsRoot.prefab.json")), Lenient);
        var ads = doc.RootElement;
        Assert.Equal("Ads", ads.GetProperty("name").GetString());
        // A component type missing from this map throws on lookup, so a component added to the
        // prefab must be added here and to the expected list below.
        var types = new Dictionary<string, Type> { ["AdsStarter"] = typeof(AdsStarter), ["AdsController"] = typeof(AdsController) };
        var seen = new List<string>();
        foreach (var comp in ads.GetProperty("components").EnumerateArray())
        {
            var type = types[comp.GetProperty("type").GetString()!];
            seen.Add(type.Name);
            foreach (var p in comp.EnumerateObject())
            {
                if (p.Name == "type") continue;
                var f = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                // A public field may be set from the prefab as it is; a non-public one needs
                // SceneFieldAttribute.
                Assert.True(f != null && (f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null), $"{type.Name}.{p.Name}");
                // Enum names are matched case-sensitively. Any field that is neither an enum nor a
                // bool must be given as a JSON string.
                if (f!.FieldType.IsEnum) Assert.True(Enum.TryParse(f.FieldType, p.Value.GetString(), false, out _), $"{p.Name} = {p.Value}");
                else if (f.FieldType == typeof(bool)) Assert.True(p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False, p.Name);
                else Assert.Equal(JsonValueKind.String, p.Value.ValueKind);
            }
        }
        Assert.Equal(["AdsStarter", "AdsController"], seen);
    }

    [Fact]
    public void ShippedSandboxConfigAndRemoteDefaultsLoadCleanly()
    {
        var lines = new List<string>();
        var config = SandboxConfig.Load(GameFile("content/ads/sandbox.json"), lines.Add);
        // The loader reports through the callback, so an empty list means it had nothing to
        // complain about.
        Assert.Empty(lines);
        Assert.Equal(["video", "rewardedVideo", "image", "banner"], config.Placements.Select(p => p.Id));

        var log = new HarborFerry.Platform.Services.DebugLog();
        using var remote = new RemoteSettingsService(new RemoteSettingsOptions { DefaultsFile = GameFile("content/ads/remote-defaults.json") }, log, new());
        // The fallback is false, so true can come only from the defaults file.
        Assert.True(remote.GetBool("adMobTestMode", false));
        Assert.Empty(log.Recent());
    }
}
