using HarborFerry.Platform.Core;
using HarborFerry.State;

namespace HarborFerry.Game;

#pragma warning disable CS8981 // the game's class names are its own, lower case included
/// <summary>Points its object at the next goal: the pick-up volume while one exists, else the drop-off volume.</summary>
public class arrow : Behaviour
#pragma warning restore CS8981
{
    protected override void Update()
    {
        var goal = FindWithTag(Tags.PickUp) ?? FindWithTag(Tags.DropOff);
        if (goal != null) Transform.LookAt(goal.Transform.Position);
    }
}
