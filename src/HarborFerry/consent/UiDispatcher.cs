/*
 * Looks up or builds the object that carries UI events; Create makes no check itself, so
 * GDPRCompliance asks Exists first to avoid a duplicate.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Consent;

/// <summary>Finds or creates the scene's UI event dispatcher.</summary>
internal static class UiDispatcher
{
    public const string ObjectName = "EventSystem";

    public static bool Exists(Engine engine) => engine.Objects.FindAny<EventSystem>() != null;

    public static GameObject Create(Engine engine) =>
        engine.CreateObject(ObjectName, new EventSystem(), new StandaloneInputModule());
}
