using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Race;

/// <summary>One node of an <see cref="AIPath"/>; the path numbers it and links it to its neighbours as it draws.</summary>
public sealed class AINode : Behaviour
{
    public Transform? nextNode;
    public Transform? previousNode;
    public NodeSetting nodeSetting = new();

    /// <summary>The colour the node is drawn in: its path's colour when the path made it a node.</summary>
    public Color GizmosColor;
}

/// <summary>What a driver is told at a node.</summary>
public sealed class NodeSetting
{
    /// <summary>Brake on reaching the node.</summary>
    public bool brakeing;
}
