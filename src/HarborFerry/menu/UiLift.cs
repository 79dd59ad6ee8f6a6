using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Menu;

/// <summary>
/// Shows a UI element's transform height on the canvas: the element rises by as many reference pixels as
/// its transform's world Y rises, so world-Y tweens (the loading dots) move it on screen.
/// </summary>
public class UiLift : Behaviour
{
    RectTransform? _rect;
    Vector2 _rest;
    float _groundY;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _rest = _rect.AnchoredPosition;
        _groundY = Transform.Position.Y;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        // Screen y grows downwards.
        _rect.AnchoredPosition = new Vector2(_rest.X, _rest.Y - (Transform.Position.Y - _groundY));
    }
}
