using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>The UI's per-world state as a member of <see cref="Engine"/>: live canvases, event systems, sprites.</summary>
public static class EngineUiExtensions
{
    extension(Engine engine)
    {
        /// <summary>Live canvases and event systems of this world (created on first use).</summary>
        public UiSystem Ui => engine.Extension(static e => new UiSystem(e));
    }
}
