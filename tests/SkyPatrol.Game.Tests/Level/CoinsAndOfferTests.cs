/*
 * Checks what passing a checkpoint earns and how coins buy the next car. The tests seed the saved
 * store through LevelFixture, call the level's own methods or teleport the car into a checkpoint,
 * and then read the store, panels and timers back. Coins and car ownership live only in the store,
 * so the values seeded before the level starts decide whether UpdateScore opens the offer. Scene
 * changes and trigger contacts show up after the host has stepped, so those checks follow a Step.
 */
using System.Numerics;
using SkyPatrol.Game.Gameplay;

namespace SkyPatrol.Game.Tests.Level;

[Collection("Statics")]
public sealed class CoinsAndOfferTests
{
    [Theory]
    // Columns: car 1 owned, car 2 owned, coins before the first checkpoint, offer expected.
    [InlineData(0, 0, 499, true)]
    [InlineData(0, 0, 498, false)]
    [InlineData(1, 0, 1498, false)]
    [InlineData(1, 0, 1499, true)]
    [InlineData(1, 1, 5000, false)]
    [InlineData(0, 1, 600, true)]
    public void TheFirstCheckpointOffersTheNextCarWhenThereAreCoinsForIt(int lock1, int lock2, int coins, bool offer)
    {
        // UpdateScore adds its coin before comparing with the price, so 499 becomes 500 and is
        // enough for car 1, while 498 becomes 499 and is not. With car 1 owned the price is that
        // of car 2: 1499 becomes 1500 and opens the offer.
        using var f = new LevelFixture(mode: 1, s =>
        {
            s.SetInt(SavedKeys.Money, coins);
            s.SetInt(SavedKeys.Lock(0), 1);
            s.SetInt(SavedKeys.Lock(1), lock1);
            s.SetInt(SavedKeys.Lock(2), lock2);
        });

        f.Level.UpdateScore();

        Assert.Equal(coins + 1, f.Store.GetInt(SavedKeys.Money));
        Assert.Equal((coins + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Level.CoinTxt!.Value);
        Assert.Equal(offer, f.Level.UnlockCarCanvas!.ActiveSelf);
        Assert.Equal(offer, f.Level.GameOver);
        // The key reads 0 after a level start, so this value shows that the first checkpoint has
        // been recorded, with or without an offer.
        Assert.Equal(123456, f.Store.GetInt(SavedKeys.FirstTime));
        Assert.False(f.Level.Car_Lock[0]!.GameObject.ActiveSelf);
        Assert.Equal(lock1 == 0, f.Level.Car_Lock[1]!.GameObject.ActiveSelf);
        Assert.Equal(lock2 == 0, f.Level.Car_Lock[2]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void LaterCheckpointsNeverOpenTheOfferButStillPay()
    {
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.Money, 10));
        // This call takes 10 coins to 11, too few for an offer, yet it still uses up the first
        // checkpoint. The next one reaches 901, which would pay for car 1, and the offer must stay
        // shut.
        f.Level.UpdateScore();
        f.Store.SetInt(SavedKeys.Money, 900);
        f.Level.UpdateScore();
        Assert.False(f.Level.UnlockCarCanvas!.ActiveSelf);
        Assert.Equal(901, f.Store.GetInt(SavedKeys.Money));
    }

    [Theory]
    // Columns: car number, coins, coins after, the key that becomes 1 (null: nothing happens).
    [InlineData(1, 500, 0, "PoliceLock1")]
    [InlineData(2, 1500, 0, "PoliceLock2")]
    [InlineData(2, 1499, 1499, null)]
    [InlineData(1, 499, 499, null)]
    [InlineData(0, 5000, 5000, null)]
    [InlineData(3, 5000, 5000, null)]
    public void UnlockCarChargesThePriceAndGoesToTheMenu(int car, int coins, int after, string? key)
    {
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.Money, coins));
        f.Game.Scenes.Register("Splash", _ => { });

        // Counted after the fixture has done its own writes, so the difference holds just what
        // UnlockCar commits.
        var transactions = f.Store.CommittedTransactions;
        f.Level.UnlockCar(car);
        var unlockTransactions = f.Store.CommittedTransactions - transactions;
        f.Host.Step();

        Assert.Equal(after, f.Store.GetInt(SavedKeys.Money));
        Assert.Equal(key is null ? 0 : 1, unlockTransactions); // the coins and the car in one change, or nothing
        if (key is null)
        {
            Assert.Equal("Main", f.Game.Scenes.Active.Name);
            Assert.Equal(0, f.Store.GetInt("PoliceLock1") + f.Store.GetInt("PoliceLock2"));
        }
        else
        {
            Assert.Equal(1, f.Store.GetInt(key));
            Assert.Equal("Splash", f.Game.Scenes.Active.Name);
        }
    }

    [Fact]
    public void ContinueAfterTheOfferLeavesTheCarAtRestAndTheCountdownGoesOn()
    {
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.Money, 700));
        f.Host.StepSeconds(5f);
        f.Level.UpdateScore();
        // 701 coins opened the offer, which also sets GameOver, so the countdown must hold this
        // exact value until CarContinue.
        var frozen = f.Level.timerCounter;
        f.Host.StepSeconds(3f);
        Assert.Equal(frozen, f.Level.timerCounter);

        // Gives the car a speed to lose; without it the check for zero velocity could pass on a
        // car that was already standing.
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        f.Level.CarContinue();
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        f.Host.StepSeconds(1f);
        Assert.True(f.Level.timerCounter < frozen);
        Assert.True(f.Level.mainCanvas!.ActiveSelf);
    }

    [Fact]
    public void DrivingThroughACheckpointPaysOneCoinAndTheMarkerReturnsTenGameSecondsLater()
    {
        using var f = new LevelFixture(mode: 1, s => s.SetInt(SavedKeys.Money, 3));
        var point = f.Game.FindObjectsOfType<CheckPointScript>()[0];
        var marker = point.CP!;
        var chime = f.Game.Find(PlayArea.SoundPlayerName)!.GetComponent<SkyPatrol.Game.Shell.BGSound>()!.CheckPoint!;
        Assert.False(chime.IsPlaying);

        f.Teleport(point.Transform.Position + new Vector3(0f, 1f, 0f));
        f.Host.Step(3);

        Assert.Equal(4, f.Store.GetInt(SavedKeys.Money));
        Assert.False(marker.ActiveSelf);
        Assert.True(chime.IsPlaying);
        Assert.InRange(chime.Time, 0.01f, 0.06f); // started once, on entering, and not restarted while inside

        // Drive on: the car leaves the volume.
        f.Teleport(point.Transform.Position + new Vector3(0f, 1f, 30f));
        f.Host.StepSeconds(5f);
        // The 20 s under pause would outlast the marker's ten if they counted. Only 5 s before and
        // 5.1 s after do, which together just pass ten.
        f.Level.pauseClick();
        f.Host.StepSeconds(20f);
        Assert.False(marker.ActiveSelf);
        f.Level.resumeClick();
        f.Host.StepSeconds(5.1f);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(4, f.Store.GetInt(SavedKeys.Money));
    }
}
