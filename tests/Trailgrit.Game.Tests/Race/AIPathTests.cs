using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Race;

public sealed class AIPathTests : IDisposable
{
    private static readonly Color Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private RenderWorld World => _host.Runtime.Require<RenderWorld>();

    [Fact]
    public void With_overlays_shown_the_children_are_numbered_in_order_linked_and_drawn_in_the_path_colour()
    {
        World.GizmosShown = true;
        var children = LoadPath();
        Assert.Equal(new[] { "1", "2", "3", "4" }, children.Select(c => c.Name));
        var nodes = children.Select(c => c.GameObject.GetComponents<AINode>().Single()).ToList();
        Assert.Equal(new[] { Orange, Blue, Orange, Orange }, nodes.Select(n => n.GizmosColor));
        Assert.False(nodes[0].nodeSetting.brakeing);

        // A pass finds neighbours by the names it has given so far, so the links are whole from the next frame on.
        _host.Step();
        Assert.Equal(new[] { null, children[0], children[1], children[2] }, nodes.Select(n => n.previousNode));
        Assert.Equal(new[] { children[1], children[2], children[3], null }, nodes.Select(n => n.nextNode));
        Assert.Equal(new[] { Line(0f, 10f), Line(10f, 20f), Line(20f, 30f) }, World.Lines);

        // Without its last node the path ends one node earlier: no line to the gone node and no link to it.
        _host.Runtime.Destroy(children[3].GameObject);
        _host.Step(2);
        Assert.Null(nodes[2].nextNode);
        Assert.Equal(2, World.Lines.Count);
    }

    [Fact]
    public void With_overlays_hidden_the_path_is_left_as_it_stands_and_nothing_is_drawn()
    {
        var children = LoadPath();
        _host.Step(5);
        Assert.Equal(new[] { "3", "Node", "1", "7" }, children.Select(c => c.Name));
        Assert.Equal(new[] { false, true, false, false }, children.Select(c => c.GetComponent<AINode>() is not null));
        Assert.Null(children[1].GetComponent<AINode>()!.nextNode);
        Assert.Empty(World.Lines);

        World.GizmosShown = true;
        _host.Step(2);
        Assert.Equal(3, World.Lines.Count);
        World.GizmosShown = false;
        _host.Step();
        Assert.Empty(World.Lines);
    }

    /// <summary>A path of four children named out of order, 10 m apart on x; the second is a node already, drawn in blue.</summary>
    private List<Transform> LoadPath()
    {
        var children = new List<Transform>();
        _host.LoadScene(scene =>
        {
            var path = scene.CreateObject("Path");
            path.AddComponent<AIPath>();
            string[] names = ["3", "Node", "1", "7"];
            for (var i = 0; i < names.Length; i++)
            {
                var child = scene.CreateObject(names[i], path.Transform);
                child.Transform.Position = new Vector3(10f * i, 0f, 0f);
                children.Add(child.Transform);
            }
            children[1].GameObject.AddComponent<AINode>().GizmosColor = Blue;
        });
        return children;
    }

    private static DebugLine Line(float fromX, float toX) => new(new Vector3(fromX, 0f, 0f), new Vector3(toX, 0f, 0f), Orange);
}
