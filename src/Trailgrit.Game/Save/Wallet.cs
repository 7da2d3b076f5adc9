using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Save;

/// <summary>
/// The player's gold coins and tokens, and the only code that writes their saved totals: every
/// price, prize and reward of the game goes through here. It keeps no copy: each read asks the
/// save, so what the save holds is what the player has.
/// </summary>
public sealed class Wallet : IRuntimeSystem
{
    private readonly SaveStore _store;

    public Wallet(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>Raised after either total changed; the labels that show them follow it.</summary>
    public event Action? Changed;

    public int Gold => _store.GetInt(SaveKeys.TotalGoldCoins);

    public int Tokens => _store.GetInt(SaveKeys.TotalTokens);

    /// <summary>Installs the wallet over the run's save, at start-up; a run without a save has no wallet.</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.Store is { } store)
            runtime.AddSystem(new Wallet(store));
    }

    /// <summary>True when the player holds at least both amounts.</summary>
    public bool CanAfford(int gold, int tokens = 0) => Gold >= gold && Tokens >= tokens;

    /// <summary>Takes both amounts when the player holds them; otherwise takes nothing and says false.</summary>
    public bool TrySpend(int gold, int tokens = 0)
    {
        if (!CanAfford(gold, tokens))
            return false;
        Add(-gold, -tokens);
        return true;
    }

    /// <summary>Adds a prize or a reward to the totals.</summary>
    public void Pay(int gold, int tokens = 0) => Add(gold, tokens);

    /// <summary>Gives either total the save never had its starting amount; one it has, even at 0, stays.</summary>
    public void CreateMissing(int gold, int tokens)
    {
        var created = CreateIfAbsent(SaveKeys.TotalGoldCoins, gold) | CreateIfAbsent(SaveKeys.TotalTokens, tokens);
        if (created)
            Changed?.Invoke();
    }

    /// <summary>Sets both totals outright, whatever they were: the developer's button.</summary>
    public void SetTotals(int gold, int tokens)
    {
        _store.SetInt(SaveKeys.TotalGoldCoins, gold);
        _store.SetInt(SaveKeys.TotalTokens, tokens);
        Changed?.Invoke();
    }

    // An amount of 0 leaves its entry untouched, so a gold-only prize never creates a token entry.
    private void Add(int gold, int tokens)
    {
        if (gold != 0)
            _store.SetInt(SaveKeys.TotalGoldCoins, Gold + gold);
        if (tokens != 0)
            _store.SetInt(SaveKeys.TotalTokens, Tokens + tokens);
        if (gold != 0 || tokens != 0)
            Changed?.Invoke();
    }

    private bool CreateIfAbsent(string key, int amount)
    {
        if (_store.HasKey(key))
            return false;
        _store.SetInt(key, amount);
        return true;
    }
}
