using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Game;

/// <summary>Keeps its object facing the boat (waiting passengers watch it come in).</summary>
[LooksUp("Ship")]
public class lookAt : Behaviour
{
    public Transform? target;

    protected override void Awake() => target = Find(ObjectNames.Ship)?.Transform;

    protected override void Update()
    {
        if (target != null && !target.GameObject.IsDestroyed) Transform.LookAt(target.Position);
    }
}
