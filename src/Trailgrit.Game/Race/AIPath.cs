using System.Globalization;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Race;

/// <summary>
/// A path laid out by hand as the children of its object. While the overlays are shown
/// (<c>--gizmos</c>) it numbers the children 1, 2, 3… in child order, makes each an <see cref="AINode"/>
/// linked to its neighbours and draws the path from node to node; with the overlays hidden it does
/// nothing, so the numbering never changes a running game.
/// </summary>
public sealed class AIPath : Behaviour
{
    public Color pathColor = new(1f, 0.5f, 0f, 1f);

    protected override void OnAfterFrame()
    {
        var world = Runtime.Require<RenderWorld>();
        if (world.GizmosShown)
            DrawGizmos(world);
    }

    private void DrawGizmos(RenderWorld world)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var number = i + 1;
            var node = child.GetComponent<AINode>();
            if (node is null)
            {
                node = child.GameObject.AddComponent<AINode>();
                node.GizmosColor = pathColor;
            }
            var name = number.ToString(CultureInfo.InvariantCulture);
            if (child.Name != name)
                child.GameObject.Name = name;
            // Neighbours are found by name, so a child further on that is still misnamed links on the
            // next pass, once it has its number. A missing neighbour clears the link, so when the last
            // node goes, the one before it is the last and has no next node.
            var next = Transform.Find((number + 1).ToString(CultureInfo.InvariantCulture));
            if (next is not null)
                world.DrawLine(child.Position, next.Position, pathColor);
            node.nextNode = next;
            node.previousNode = Transform.Find((number - 1).ToString(CultureInfo.InvariantCulture));
        }
    }
}
