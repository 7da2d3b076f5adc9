/*
 * Checks that the coin label shows the wallet's total as soon as a payment is made, and keeps its
 * last text once its scene is gone.
 */
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.Race;

public sealed class CoinTotalLabelTests
{
    [Fact]
    public void The_coin_card_follows_every_payment_at_once_and_lets_go_when_its_scene_goes()
    {
        using var host = new HeadlessHost(install: runtime =>
        {
            PlatformServices.Install(runtime);
            Wallet.Install(runtime);
        });
        var wallet = host.Runtime.Require<Wallet>();
        wallet.Pay(400);
        Label label = null!;
        host.LoadScene(scene =>
        {
            var card = scene.CreateObject("Coins");
            label = card.AddComponent<Label>();
            card.AddComponent<CoinTotalLabel>().Label = label;
        });
        host.Step();
        Assert.Equal("400", label.Text);

        // No step runs between this payment and the check, so the text must change during Pay
        // itself: 400 + 4610 = 5010.
        wallet.Pay(4610, 1);
        Assert.Equal("5010", label.Text);

        // The wallet is held by the runtime, not the scene, so it can still be paid after the
        // label has gone.
        host.LoadScene(_ => { });
        host.Step();
        wallet.Pay(100);
        Assert.Equal("5010", label.Text);
    }
}
