namespace HarborFerry.State;

/// <summary>Scenes the code loads by name; the build order itself is data (scenes/build.json).</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Loading = "Loading";
    public const string Menu = "Menu";
    public const string CityMode = "cityMode";
}
