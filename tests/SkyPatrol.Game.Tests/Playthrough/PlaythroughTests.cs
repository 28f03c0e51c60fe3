/*
 * Plays one session of the game in order: boot, menu, car purchase, driving, flight, landing,
 * wreck, adverts, reset, pause and the way home. The test is a chain of Stage calls that share one
 * PlaythroughGame, so each stage starts from the scene, coins, car position and held keys the
 * stage before it left, and none can be moved or dropped alone. Input goes through PlayerInput,
 * while waits go through StepUntil in game time or StepUntilOnline in real time. The embedded
 * services are started before the game is built and stopped after it is disposed. Stage wraps a
 * failure in PlaythroughStageException, which carries the stage's name.
 */
using System.Numerics;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Services;

namespace SkyPatrol.Game.Tests.Playthrough;

/// <summary>
/// One session of play from the boot scene back to the menu, through the keyboard, the mouse and the
/// pad only. Scene building (placing the car, a wall to hit) is the only thing done from outside.
/// Each stage names itself, so a failure says which part of the session broke.
/// </summary>
[Collection("Statics")]
public sealed class PlaythroughTests : IAsyncLifetime
{
    /// <summary>
    /// Pays the 500 for car 1 and leaves 100; three checkpoints then make it at least 103, the
    /// floor checked at the end.
    /// </summary>
    private const int SavedCoins = 600;

    private readonly EmbeddedServices services = new();
    /// <summary>
    /// Stays null until the test body has built the game, so disposal has to allow for a failure
    /// before that.
    /// </summary>
    private PlaythroughGame? session;

    public async Task InitializeAsync() => await services.StartAsync();

    /// <summary>
    /// The game goes first because it talks to the services while it lives.
    /// </summary>
    public async Task DisposeAsync()
    {
        session?.Dispose();
        await services.DisposeAsync();
    }

    [Fact]
    public void ASessionFromBootToTheMenuThroughTheRealInput()
    {
        // The seed runs inside the constructor, before the game host exists, so the game finds
        // these values already saved.
        session = new PlaythroughGame(services, store =>
        {
            // A returning player with enough coins for car 1.
            store.SetInt(SavedKeys.Money, SavedCoins);
            store.SetInt(SavedKeys.FirstTimeInstall, 123456);
            store.SetInt(SavedKeys.Zombie, 100);
            store.SetInt(SavedKeys.Sound, 1);
        });
        var g = session;
        var p = g.Player;

        Stage("boot with the embedded services", () =>
        {
            g.Boot();
            Assert.Equal("Intro", g.SceneName);
            // Start-up needs real time, so while analytics is not ready the frames take no game
            // time; the boot scene's clock cannot run ahead of it.
            g.StepUntilOnline(() => g.SceneName == "Splash", "the menu opened after the boot", hold: () => !AnalyticsManager.IsAnalyticsInited);
            // Shows that the connectivity probe reached the embedded service.
            Assert.Contains(services.Requests, r => r.EndsWith("/connectivity", StringComparison.Ordinal));
            Assert.NotEmpty(AnalyticsManager.instance!.gameURL!.gameName);
        });

        Stage("menu: the marketing panel is closed", () =>
        {
            g.StepUntilOnline(() => g.Menu.marketingPanel!.ActiveSelf, "the marketing panel shown");
            // The panel is named because FindButton throws when more than one visible button has
            // the same name.
            p.Click("Close", g.Menu.marketingPanel);
            Assert.False(g.Menu.marketingPanel!.ActiveSelf);
        });

        Stage("menu: play opens the car chooser", () =>
        {
            p.Click("Play", g.Menu.Splash_alert);
            g.StepUntil(() => g.Menu.ChooseCar!.ActiveSelf, 1f, "the car chooser");

            // The panel slides in for 0.45 s; the player clicks once it is in place.
            g.StepSeconds(0.5f);
        });

        Stage("menu: car 1 is unlocked with the saved coins", () =>
        {
            p.Click("Right", g.Menu.ChooseCar);
            Assert.Equal(1, g.Menu.current_Car);
            Assert.True(g.Menu.Lock!.ActiveSelf, "car 1 shows its lock");
            // The price shown is what the next click takes: 600 - 500 = 100, checked in the store
            // and in the menu's coin text.
            Assert.Equal("500", g.Menu.Car_Price!.Value);
            p.Click("Unlock", g.Menu.ChooseCar);
            Assert.Equal(SavedCoins - 500, g.Store.GetInt(SavedKeys.Money));
            Assert.Equal(1, g.Store.GetInt(SavedKeys.Lock(1)));
            Assert.False(g.Menu.Lock.ActiveSelf);
            Assert.Equal("100", g.Menu.CoinTxt[0].Value);
        });

        Stage("menu: the time mode is chosen", () =>
        {
            p.Click("Next", g.Menu.ChooseCar);
            g.StepUntil(() => g.Menu.ChooseMode!.ActiveSelf, 1f, "the mode chooser");
            g.StepSeconds(0.5f); // sliding in
            p.Click("TimeMode", g.Menu.ChooseMode);
            // Car and mode are checked in the store here; the level stage then expects car 1 and
            // the countdown that go with them.
            Assert.Equal(1, g.Store.GetInt(SavedKeys.Mode));
            Assert.Equal(1, g.Store.GetInt(SavedKeys.UserCar));
        });

        Stage("the loader opens the level", () =>
        {
            g.StepUntil(() => g.SceneName == "Loading", 0.1f, "the loader");
            var frames = g.StepUntil(() => g.SceneName == "Main", 8f, "the level after the loader");
            // At 60 frames a second this is about 3.8 to 5 s of loading, so a loader that skips
            // its wait fails as well as one that drags.
            Assert.InRange(frames, 230, 300);
            g.Step();
            Assert.Equal("Police_Car_1(Clone)", g.Level.Car!.Name);
            Assert.True(g.Level.TimesUp!.ActiveSelf, "the countdown shows in the time mode");
            // Has to wait for the level, since it switches off the traffic cars found in the
            // loaded scene.
            g.ClearTraffic();
        });

        Stage("main: driving through three checkpoints", () =>
        {
            var coins = g.Store.GetInt(SavedKeys.Money);
            // Sorted once from the starting position; the list keeps that order although the car
            // moves between checkpoints.
            var points = g.CheckpointsByDistance();
            Assert.True(points.Count >= 3, $"the level has {points.Count} checkpoints");
            for (var i = 0; i < 3; i++)
            {
                g.PlaceCarBefore(points[i].Transform, 25f);
                // The car is placed 0.6 m up and needs these 18 frames to settle on its wheels.
                g.StepSeconds(0.3f);
                p.Hold(Key.W);
                // Waits for one coin per checkpoint: from 100, the second pass (i = 1) waits for
                // 102. W is not released, and the take-off stage relies on it still being down.
                g.StepUntil(() => g.Store.GetInt(SavedKeys.Money) == coins + i + 1, 10f, $"checkpoint {i + 1} passed");
                Assert.False(points[i].CP!.ActiveSelf, $"the marker of checkpoint {i + 1} is gone");
            }

            Assert.Equal((coins + 3).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Level.CoinTxt!.Value);
            Assert.False(g.Level.UnlockCarCanvas!.ActiveSelf, "no offer: car 2 is out of reach");
        });

        Stage("main: taking off with the booster, the wings and speed", () =>
        {
            p.Click("Booster");
            Assert.True(g.Car.Booster);
            Assert.False(g.Level.booster!.Interactable, "the booster button waits 10 s");
            p.Click("Plane");
            Assert.True(g.Car.IsFan, "the wings are out");
            g.StepUntil(() => g.Car.IsFlyCar, 10f, "take-off at 45 km/h");
            Assert.True(g.Speed >= DriveMe.TakeOffSpeed, $"took off at {g.Speed:0} km/h");
            // Released only now, because the take-off needed the speed.
            p.Let(Key.W);
            Assert.True(g.Level.joyStick!.ActiveSelf, "the flight stick shows");
            Assert.False(g.Level.CarControl!.EngineRunning, "the car's engine is off in flight");
            // The stick stage starts from an established flight, so this wait has to come before
            // it.
            g.StepUntil(() => g.Car.IsTriger, 1f, "the flight established");
        });

        // Declared outside the stages because the landing measures its descent from the height
        // reached here.
        var cruise = 0f;
        Stage("main: flying with the stick", () =>
        {
            var start = g.Car.Transform.Position;
            p.Stick(0f, -1f); // pulled back: the nose goes up
            g.StepSeconds(2f);
            // The pad reports up as negative and the knob's Y grows upwards, so -1 on the stick
            // shows as a positive offset.
            Assert.True(g.Level.JoyObject!.LocalPosition.Y > 0.5f, "the pad moves the on-screen knob");
            p.CentreStick();
            g.StepSeconds(0.5f);
            // Read half a second after centring, when the climb has had time to level out; the
            // height may then drift by at most 0.5 m in 2 s.
            var released = g.Car.Transform.Position;
            g.StepSeconds(2f);
            var now = g.Car.Transform.Position;
            Assert.True(g.Car.IsFlyCar, $"still flying at {now}");
            Assert.True(now.Y > start.Y + 1.5f, $"climbed from {start.Y:0.0} to {now.Y:0.0}");
            Assert.InRange(now.Y, released.Y - 0.5f, released.Y + 0.5f);
            // Y is zeroed on both points so that the climb does not count towards the 15 m flown.
            Assert.True(Vector3.Distance(now with { Y = 0f }, start with { Y = 0f }) > 15f, $"flew on from {start} to {now}");
            cruise = now.Y;
        });

        Stage("main: landing", () =>
        {
            // The stick pushed gently forward for a shallow descent; close to the road the wings fold.
            var ground = cruise - 1.5f;
            p.Stick(0f, 0.4f);
            // A frame-by-frame loop instead of StepUntil, so that a flight ending early fails at
            // once; 600 frames are 10 s.
            for (var i = 0; g.Car.Transform.Position.Y > ground; i++)
            {
                Assert.True(i < 600, $"still at {g.Car.Transform.Position.Y:0.0} m after 10 s of descent");
                Assert.True(g.Car.IsFlyCar, $"the flight ended at {g.Car.Transform.Position} before the wings folded");
                g.Step();
            }

            p.CentreStick();
            // The button that brought the wings out also folds them.
            p.Click("Plane");
            Assert.False(g.Car.IsFlyCar);
            Assert.False(g.Car.IsFan, "the wings fold");
            Assert.True(g.CarBody.UseGravity);
            Assert.True(g.Level.CarControl!.EngineRunning, "the engine runs again after the landing");
            Assert.False(g.Level.joyStick!.ActiveSelf);
            // The wings fold above the road, so the car needs time to drop and settle before the
            // wheels are checked.
            g.StepSeconds(2f);
            Assert.True(g.Level.CarControl.Wheels.All(w => w.WheelCollider.IsGrounded), $"all four wheels on the ground at {g.Car.Transform.Position}");
            // Unplugs the pad too, so the later stages are played with keys and mouse only.
            p.LetGoOfEverything();
        });

        Stage("main: five hard hits wreck the car and open the crash panel", () =>
        {
            // A wall across the road 10 m short of the first checkpoint (no coins on the way), the car 30 m before it.
            var road = g.CheckpointsByDistance()[0].Transform;
            g.Wall(road.Position - (road.Forward * 10f), road.Rotation);
            // Runs one hit past HitsSurvived: the car has to stay active up to that count and be
            // gone on the last.
            for (var hit = 1; hit <= DriveMe.HitsSurvived + 1; hit++)
            {
                // Also zeroes the speed, so each run-up starts from rest, 30 m from the wall.
                g.PlaceCarBefore(road, 40f);
                g.StepSeconds(0.5f);
                var before = g.Car.collisionCount;
                p.Hold(Key.W);
                // The description is built before the wait starts, so a timeout reports where the
                // run-up began and not where the car ended.
                g.StepUntil(() => g.Car.collisionCount > before, 15f, $"hard hit {hit} ({g.DescribeCar()})");
                p.Let(Key.W);
                // Equality also catches one crash being counted twice.
                Assert.Equal(hit, g.Car.collisionCount);
                Assert.Equal(hit <= DriveMe.HitsSurvived, g.Level.Car!.ActiveSelf);
                g.StepSeconds(0.3f);
            }

            Assert.NotNull(g.Car.Blast);
            // The extra 0.2 s leaves 12 frames of slack over the 2 s delay.
            g.StepUntil(() => g.Level.Crash!.ActiveSelf, 2.2f, "the crash panel, 2 s after the wreck");
            Assert.True(g.Level.GameOver);
        });

        Stage("crash panel: the interstitial is closed with its close button", () =>
        {
            g.StepUntil(() => g.Ads.Overlay is { Kind: AdOverlayKind.Interstitial }, 2f, "the interstitial over the crash panel");
            CloseAdvert(g);
        });

        Stage("crash panel: a rewarded video buys the continue", () =>
        {
            g.StepUntil(g.Ads.IsRewardedVideoAvailable, 20f, "a rewarded video loaded");
            // The pause panel has a "First" button as well, so the panel is given.
            p.Click("First", g.Level.Crash);
            Assert.Equal(AdOverlayKind.RewardedVideo, g.Ads.Overlay?.Kind);
            // The video has to reach its end before it is closed, as the continue is its reward.
            g.StepUntil(() => g.Ads.Overlay!.ReachedEnd, 30f, "the video played to its end");
            CloseAdvert(g);
            // One more frame runs after the advert closes, before the level is checked for the
            // continue.
            g.Step();
            Assert.False(g.Level.Crash!.ActiveSelf);
            Assert.True(g.Level.Car!.ActiveSelf, "the car is repaired");
            Assert.False(g.Level.GameOver);
            Assert.Equal(0, g.Car.collisionCount);
            g.StepSeconds(0.5f);
            var at = g.Car.Transform.Position;
            p.Hold(Key.S); // backing away from the wall
            g.StepSeconds(1.5f);
            p.Let(Key.S);
            Assert.True(Vector3.Distance(g.Car.Transform.Position, at) > 0.5f, "the car drives again after the continue");
        });

        Stage("main: a car stuck on its roof is offered the reset and put back on the road", () =>
        {
            // Rolled onto its roof in the road (scene building); the player keeps the throttle down.
            var car = g.Car.Transform;
            // Comes before the lift and the roll because it overwrites both position and rotation.
            g.PlaceCarBefore(g.CheckpointsByDistance()[0].Transform, 60f);
            car.Position += new Vector3(0f, 1.5f, 0f);
            // Concatenate applies the second rotation after the first, so the half turn is about
            // the car's current forward axis in world space: it rolls over and keeps its heading.
            car.Rotation = Quaternion.Concatenate(car.Rotation, Quaternion.CreateFromAxisAngle(car.Forward, MathF.PI));
            g.StepSeconds(1.5f);
            // Below -0.5 means tipped more than 120 degrees from upright, so lying on its side
            // would not pass.
            Assert.True(car.Up.Y < -0.5f, "on its roof");
            var offer = g.Game.FindObjectOfType<ResetOffer>()!;
            p.Hold(Key.W);
            g.StepUntil(() => offer.Offer!.ActiveInHierarchy, 4f, "the reset offered while stuck");
            Assert.True(offer.StuckFor >= ResetOffer.StuckSeconds);
            Assert.Contains("T", offer.OfferText!.Value, StringComparison.Ordinal);
            p.Let(Key.W);

            p.Press(Key.T);
            // Allows a tilt of about 2.5 degrees after the two frames that Press runs.
            Assert.True(car.Up.Y > 0.999f, "upright again");
            Assert.False(offer.Offer!.ActiveSelf);
            var at = car.Position;
            p.Hold(Key.W);
            g.StepSeconds(1.5f);
            p.Let(Key.W);
            // The dot product counts only the way made along the heading, so sliding sideways or
            // rolling back does not pass.
            Assert.True(Vector3.Dot(car.Position - at, car.Forward) > 8f, $"drove off from {at} to {car.Position}");
        });

        Stage("pause and resume", () =>
        {
            p.Click("Pause", g.Level.mainCanvas);
            Assert.True(g.Level.pauseAlert!.ActiveSelf);
            Assert.Equal(0f, g.Game.Time.TimeScale);
            var clock = g.Level.timerCounter;
            g.StepSeconds(2f);
            // Exact equality is meant: with a time scale of 0, two seconds of frames must not move
            // the countdown at all.
            Assert.Equal(clock, g.Level.timerCounter);
            p.Click("First", g.Level.pauseAlert);
            Assert.False(g.Level.pauseAlert.ActiveSelf);
            Assert.Equal(1f, g.Game.Time.TimeScale);
            g.StepSeconds(1f);
            Assert.True(g.Level.timerCounter < clock, "the countdown runs again");
        });

        Stage("home", () =>
        {
            // Read while the level is still loaded, to compare with the store and the menu after
            // it has gone.
            var shown = g.Level.CoinTxt!.Value;
            p.Press(Key.Escape);
            Assert.True(g.Level.pauseAlert!.ActiveSelf, "Esc pauses");
            p.Click("Home", g.Level.pauseAlert);
            g.StepUntil(() => g.SceneName == "Splash", 1f, "the menu");
            Assert.Equal("Splash", g.Store.GetString(SavedKeys.SceneName));
            Assert.Equal(shown, g.Store.GetInt(SavedKeys.Money).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A lower bound, 600 - 500 + 3 = 103, because the drives after the third checkpoint
            // may have earned more.
            Assert.True(g.Store.GetInt(SavedKeys.Money) >= SavedCoins - 500 + 3, "the coins of the level are kept");
            g.StepSeconds(1f);
            // An advert on the way home is allowed but not required; if one is up, it is closed
            // before the menu is checked.
            if (g.Ads.Overlay is not null)
            {
                CloseAdvert(g);
            }

            // The level was left while paused, so this shows that the time scale of 0 does not
            // carry over into the menu.
            Assert.Equal(1f, g.Game.Time.TimeScale);
            Assert.True(g.Menu.Splash_alert!.ActiveSelf);
            Assert.Equal(shown, g.Menu.CoinTxt[0].Value);
        });

        // Covers the whole session, but only entries at error level; warnings do not fail the
        // test.
        Assert.Empty(g.Errors);
    }

    /// <summary>Waits until the advert may close and clicks its close button.</summary>
    private static void CloseAdvert(PlaythroughGame g)
    {
        // The pattern is also false while there is no overlay, so the wait copes with null.
        g.StepUntil(() => g.Ads.Overlay is { CanClose: true }, 30f, "the advert's close button");
        // The button's place is worked out from the window size, not looked up by name, so the
        // click goes to the centre of that rectangle through ClickAt.
        var close = AdLayout.CloseButton(g.Game.Input.WindowSize);
        g.Player.ClickAt(new Vector2(close.X + (close.Width / 2f), close.Y + (close.Height / 2f)));
        Assert.Null(g.Ads.Overlay);
    }

    /// <summary>
    /// Runs the stage at once on the caller's thread, so stages follow the order in which they are
    /// written and the first failure ends the session.
    /// </summary>
    private static void Stage(string name, Action stage)
    {
        try
        {
            stage();
        }
        catch (Exception ex)
        {
            // The first exception is kept as the inner one, so its message and stack trace are not
            // lost.
            throw new PlaythroughStageException(name, ex);
        }
    }
}

/// <summary>A stage of the playthrough failed; the message names it.</summary>
internal sealed class PlaythroughStageException(string stage, Exception inner)
    : Exception($"Playthrough stage \"{stage}\" failed: {inner.Message}", inner);
