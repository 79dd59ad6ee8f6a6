using HarborFerry.Platform.UI;

namespace HarborFerry.Platform.Core;

// The UI's per-engine state: live canvases, event systems, sprites.
public sealed partial class Engine
{
    UiSystem? _ui;

    /// <summary>Live canvases and event systems of this world (created on first use).</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
}
