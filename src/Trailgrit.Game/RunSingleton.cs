using Trailgrit.Platform.Core;

namespace Trailgrit.Game;

/// <summary>
/// The one instance of a behaviour that lives for the whole run of the game (the ad manager, the
/// cross-promotion manager): the first to wake keeps itself across scene loads and any later one
/// leaves at once; asked for before any woke, it is made in the runtime the game installed it in.
/// </summary>
/// <remarks>
/// It is kept per runtime: a test host's runtime never finds the manager of another host's.
/// </remarks>
internal sealed class RunSingleton<T>(string objectName, string installHint) where T : Behaviour, new()
{
    private T? _instance;
    private Runtime? _home;

    /// <summary>The live instance of the runtime it was installed in, made on a new object when there is none.</summary>
    public T Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } live && (_home is null || live.Runtime == _home))
                return live;
            var runtime = _home ?? throw new InvalidOperationException(installHint);
            var scene = runtime.Scenes.Active.IsLive ? runtime.Scenes.Active : runtime.Scenes.Kept;
            return scene.CreateObject(objectName).AddComponent<T>();
        }
    }

    /// <summary>
    /// Installs <paramref name="service"/> as the runtime's <typeparamref name="TService"/> (the same
    /// one twice is fine, another is refused) and makes the runtime the one <see cref="Instance"/> creates in.
    /// </summary>
    public void Install<TService>(Runtime runtime, TService service, string serviceName) where TService : class, IRuntimeSystem
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(service);
        var registered = runtime.GetSystem<TService>();
        if (registered is null)
            runtime.AddSystem(service);
        else if (registered != service)
            throw new ArgumentException($"the runtime already has another {serviceName}", nameof(service));
        _home = runtime;
    }

    /// <summary>Whether another live instance already serves <paramref name="candidate"/>'s runtime.</summary>
    public bool IsTaken(T candidate) =>
        _instance is { IsDestroyed: false } existing && existing != candidate && existing.Runtime == candidate.Runtime;

    /// <summary>Makes <paramref name="owner"/> the run's instance and keeps its object across scene loads.</summary>
    public void Claim(T owner)
    {
        _instance = owner;
        _home = owner.Runtime;
        owner.Runtime.Scenes.KeepAcrossLoads(owner.GameObject);
    }

    /// <summary>Forgets <paramref name="owner"/> when it was the run's instance.</summary>
    public void Release(T owner)
    {
        if (_instance == owner)
            _instance = null;
    }
}
