using System.Collections;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Analytics;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// The boot scene's controller. On its first frame it runs two routines side by side: the
/// connectivity probe (a no-internet panel and a new probe every second until the computer is
/// online, then the analytics start-up) and the "LOADING" dots, which every 1.5 s look at the
/// analytics gate; once it is open they read the promotion spreadsheet into the game catalogue and,
/// 0.5 s later, load the menu scene "Splash" in the background. Every network call completes
/// through a routine wait, so frames keep coming while the boot scene waits. Main thread only,
/// except the analytics readiness callback, which only writes atomic flags.
/// </summary>
public sealed class IntroInit : Behaviour
{
    /// <summary>The scene the boot scene hands over to.</summary>
    public const string MenuScene = "Splash";

    /// <summary>The "LOADING" label whose dots count up.</summary>
    public Text? loadingTxt;

    /// <summary>The no-internet notice; inactive until a probe fails.</summary>
    public GameObject? noInternetPanel;

    private int analyticsRefused;

    /// <summary>
    /// True once the analytics SDK has said it cannot run on this computer. The boot then goes on
    /// without analytics (the gate stays closed, so reports are held back), rather than waiting
    /// in this scene for ever.
    /// </summary>
    public bool AnalyticsUnavailable => Volatile.Read(ref analyticsRefused) != 0;

    /// <summary>True once the menu scene's background load has been asked for.</summary>
    public bool MenuLoadStarted { get; private set; }

    private string ProbeAddress => (Game.Services.Get<ShellSettings>() ?? new ShellSettings()).ProbeAddress;

    protected override void Start()
    {
        StartRoutine(nameof(CheckInternetConnection), CheckInternetConnection());
        StartRoutine(nameof(loading), loading());
    }

    /// <summary>One probe pass: a plain GET; an error (no network, a failed connection, an error status) shows the panel and tries again 1 s later.</summary>
    public IEnumerator CheckInternetConnection()
    {
        using var www = Game.Web.Probe(ProbeAddress);
        yield return www;
        Game.Log.Info("Checking Internet Connection !");

        if (www.IsNetworkError || www.IsHttpError || !www.Succeeded)
        {
            Game.Log.Info("Internet is not Connected");
            if (noInternetPanel is { ActiveSelf: false })
            {
                noInternetPanel.SetActive(true);
            }

            yield return new WaitForSeconds(1f);
            StartRoutine(nameof(CheckInternetConnection), CheckInternetConnection());
            yield break;
        }

        Game.Log.Info("Internet is Connected !");
        if (noInternetPanel is { ActiveSelf: true })
        {
            noInternetPanel.SetActive(false);
        }

        InitializeAnalytics();
    }

    /// <summary>
    /// Starts the analytics SDK: its dependency check reports on a worker thread, which opens the gate
    /// <see cref="AnalyticsManager.IsAnalyticsInited"/> and brings the SDK up when it is ready. The SDK is
    /// the game's <see cref="AnalyticsSdk"/> service; one that keeps no files is set up when none is registered.
    /// </summary>
    public void InitializeAnalytics()
    {
        var log = Game.Log;
        log.Info("Starting the analytics SDK: checking its dependencies");
        var sdk = Game.Services.Get<AnalyticsSdk>();
        if (sdk is null)
        {
            sdk = new AnalyticsSdk(log: log);
            Game.Services.Set(sdk);
        }

        sdk.CheckDependencies(status =>
        {
            // Worker thread: only the log (thread-safe), the atomic flags and the SDK instance.
            if (status == AnalyticsDependencyStatus.Ready)
            {
                log.Info("Analytics SDK is ready");
                AnalyticsManager.IsAnalyticsInited = true;
                sdk.GetDefaultInstance();
            }
            else
            {
                log.Error($"Could not resolve all analytics dependencies: {status}");
                Interlocked.Exchange(ref analyticsRefused, 1);
            }
        });
    }

    /// <summary>
    /// One dots pass: "LOADING" plus one, two, three dots, 0.5 s each; then, with the gate still
    /// closed, a new pass; else the sync into the catalogue, 0.5 s, and the menu's background load.
    /// </summary>
    public IEnumerator loading()
    {
        SetLabel("LOADING");
        var i = 0;
        do
        {
            SetLabel((loadingTxt?.Value ?? string.Empty) + ".");
            yield return new WaitForSeconds(0.5f);
            i++;
        }
        while (i < 3);

        if (!AnalyticsManager.IsAnalyticsInited && !AnalyticsUnavailable)
        {
            StartRoutine(nameof(loading), loading());
            yield break;
        }

        Game.Log.Info("=============loading -->======LoadScene");
        if (AnalyticsManager.instance?.gameURL is GameURL catalogue)
        {
            // The requests run off the main thread; this routine resumes when the sync has ended.
            yield return API.Sync(this, catalogue);
        }
        else
        {
            Game.Log.Warning("No analytics manager with a game catalogue in the boot scene: the catalogue is not synced.");
        }

        yield return new WaitForSeconds(0.5f);
        MenuLoadStarted = true;
        Game.Scenes.LoadInBackground(MenuScene);
    }

    private void SetLabel(string text)
    {
        if (loadingTxt is not null)
        {
            loadingTxt.Value = text;
        }
    }
}
