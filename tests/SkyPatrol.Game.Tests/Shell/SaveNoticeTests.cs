/*
 * Drives a headless game whose store is a real database file in a temporary folder, makes its
 * writes fail by capping the file's size, and reads the notice shown to the player. The
 * constructor opens the store and loads an empty scene, and the test finds the notice through the
 * game instead of creating one. Stepping the host after each change to the store gives the notice
 * a frame to react.
 */
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>The player sees when progress cannot be saved, and when it is saved again.</summary>
[Collection("Statics")]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new();
    private readonly TestGame host;

    public SaveNoticeTests()
    {
        host = new TestGame(new GameOptions { Log = log, Store = SavedState.Open(folder.File("savedstate.db"), log) });
        SaveNoticeContent.Register(host.Game);
        host.Game.Scenes.Register("Empty", _ => { });
        host.Game.Scenes.LoadNow("Empty");
        host.Step();
    }

    private SaveNotice Notice => SaveNotice.Of(host.Game)!;

    public void Dispose()
    {
        // The game goes first, because its database file lies in the folder that is deleted next.
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void ARefusedWriteShowsWhyUntilItIsSavedThenSaysSoForAFewSeconds()
    {
        var store = host.Game.Store;
        Assert.False(Notice.Panel!.ActiveSelf, "nothing to say while everything is saved");

        store.Pragma("PRAGMA max_page_count = " + store.Pragma("PRAGMA page_count")); // as full as a full disk
        // 20,000 characters need new pages, which the cap forbids; a short value might still fit
        // in a page already allocated.
        store.SetString("Notes", new string('x', 20_000));
        host.Step();
        Assert.True(Notice.Panel.ActiveSelf);
        Assert.Equal("Progress cannot be saved: the disk is full", Notice.Headline!.Value);
        Assert.Equal("It is kept, and saved as soon as the disk allows.", Notice.Detail!.Value);

        host.StepSeconds(10f); // the retry keeps failing: the notice stays
        Assert.True(Notice.Panel.ActiveSelf);

        store.Pragma("PRAGMA max_page_count = 1000000");
        store.SetInt("PoliceTotal_Money", 1);
        host.Step();
        Assert.Equal((true, SaveNotice.SavedMessage), (Notice.Panel.ActiveSelf, Notice.Headline.Value));
        // The extra half second keeps the check clear of the exact frame on which the message runs
        // out.
        host.StepSeconds(SaveNotice.SavedSeconds + 0.5f);
        Assert.False(Notice.Panel.ActiveSelf);
    }
}
