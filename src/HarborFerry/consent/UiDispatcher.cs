using HarborFerry.Platform.Core;

namespace HarborFerry.Consent;

/// <summary>Finds or creates the scene's UI event dispatcher.</summary>
internal static class UiDispatcher
{
    public const string ObjectName = "EventSystem";

    public static bool Exists(Engine engine) => engine.Objects.FindAny<EventSystemStandIn>() != null;

    public static GameObject Create(Engine engine) =>
        engine.CreateObject(ObjectName, new EventSystemStandIn(), new InputModuleStandIn());
}

/// <summary>Stands in for the UI event dispatcher until the UI layer provides it.</summary>
internal sealed class EventSystemStandIn : Component { }

/// <summary>Stands in for the standalone input module until the UI layer provides it.</summary>
internal sealed class InputModuleStandIn : Component { }
