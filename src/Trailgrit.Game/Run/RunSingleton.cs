using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Run;

/// <summary>
/// The rule of a behaviour that serves the whole run (the ad manager, the cross-promotion manager):
/// the first to wake keeps itself across scene loads and is what the run provides, any later one
/// leaves at once. Nothing is made on first ask: a scene that needs one places it.
/// </summary>
/// <remarks>
/// The instance is provided by the runtime it woke in, never held in a class static, so two test
/// hosts side by side each have their own.
/// </remarks>
internal static class RunSingleton
{
    /// <summary>Whether the run already has another <typeparamref name="T"/> than <paramref name="candidate"/>.</summary>
    public static bool IsTaken<T>(T candidate) where T : Behaviour =>
        candidate.Runtime.Scenes.Kept.Provided<T>() is { } existing && existing != candidate;

    /// <summary>Makes <paramref name="owner"/> the run's <typeparamref name="T"/> and keeps its object across scene loads.</summary>
    public static void Claim<T>(T owner) where T : Behaviour
    {
        var scenes = owner.Runtime.Scenes;
        scenes.KeepAcrossLoads(owner.GameObject);
        scenes.Kept.Provide(owner);
    }

    /// <summary>Forgets <paramref name="owner"/> when it was the run's.</summary>
    public static void Release<T>(T owner) where T : Behaviour => owner.Runtime.Scenes.Kept.Withdraw(owner);
}
