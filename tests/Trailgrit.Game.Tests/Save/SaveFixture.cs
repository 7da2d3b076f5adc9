using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Tests.Save;

/// <summary>A save in a temporary folder holding the given totals, and the wallet over it: all the garage's rule models need.</summary>
internal sealed class SaveFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailgrit-save-").FullName;

    public SaveFixture(int gold = 0, int tokens = 0)
    {
        Store = SaveStore.Open(Path.Combine(_folder, "save.db"), Log.InMemory());
        Store.SetInt(SaveKeys.TotalGoldCoins, gold);
        Store.SetInt(SaveKeys.TotalTokens, tokens);
        Wallet = new Wallet(Store);
    }

    public SaveStore Store { get; }

    public Wallet Wallet { get; }

    public void Dispose()
    {
        Store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
