using System.Collections;
using System.Globalization;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Scenes;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// The loader scene's controller: loads the scene saved under "SceneName" in the background with its
/// activation held back, counts a bar and a moving percentage label up in 98 steps of 0.04 s, and
/// only then lets the loaded scene take over (at once if it has loaded, else as soon as it has).
/// Main thread only.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>Steps of the count before the new scene may take over.</summary>
    public const int Steps = 98;

    /// <summary>Seconds of scaled time per step.</summary>
    public const float StepSeconds = 0.04f;

    /// <summary>Where the label ends up after the last step, in its parent's units.</summary>
    public const float FinalLabelX = 123f;

    /// <summary>The percentage label's transform, moved 2.5 units to the right per step.</summary>
    public Transform? Percentage;

    /// <summary>The progress bar (fill amount 0 to 1).</summary>
    public Image? LevelSCR;

    /// <summary>The percentage text.</summary>
    public Text? LevelText;

    /// <summary>The background load of the scene to open; null when "SceneName" names no scene.</summary>
    public SceneLoad? ASY;

    /// <summary>The count: 0 when the scene starts, one more per step.</summary>
    public float COUNTER;

    protected override void Start()
    {
        Game.Time.TimeScale = 1f;
        ASY = Game.Scenes.LoadInBackground(Game.Store.GetString("SceneName"));
        if (ASY is not null)
        {
            ASY.AllowSceneActivation = false;
        }

        StartRoutine(nameof(StartCounter), StartCounter());
        Game.Find(GoogleMobileAdsDemoScript.ObjectName)?.GetComponent<GoogleMobileAdsDemoScript>()?.HideBannerAds();
    }

    /// <summary>The count: 1% to 97%, then "99%" with the bar at 0.99, and the new scene allowed to take over.</summary>
    public IEnumerator StartCounter()
    {
        var pos = Percentage?.LocalPosition ?? default;
        while (true)
        {
            yield return new WaitForSeconds(StepSeconds);
            COUNTER++;
            SetFill(COUNTER / 100f);
            SetLabel(COUNTER.ToString(CultureInfo.InvariantCulture) + "%");
            pos.X += 2.5f;
            MoveLabel(pos);

            if (COUNTER >= Steps)
            {
                pos.X = FinalLabelX;
                MoveLabel(pos);
                SetFill(0.99f);
                SetLabel("99%");
                StopRoutine(nameof(StartCounter));
                Release();
                yield break;
            }
        }
    }

    private void Release()
    {
        if (ASY is not null)
        {
            ASY.AllowSceneActivation = true;
            return;
        }

        // No caller saves a scene name the game lacks; should one appear, the menu is the safe way out.
        Game.Log.Error($"The loader was asked for the scene \"{Game.Store.GetString("SceneName")}\", which the game lacks; opening the menu instead.");
        Game.Scenes.Load(IntroInit.MenuScene);
    }

    private void SetFill(float amount)
    {
        if (LevelSCR is not null)
        {
            LevelSCR.FillAmount = amount;
        }
    }

    private void SetLabel(string text)
    {
        if (LevelText is not null)
        {
            LevelText.Value = text;
        }
    }

    private void MoveLabel(System.Numerics.Vector3 pos)
    {
        if (Percentage is not null)
        {
            Percentage.LocalPosition = pos;
        }
    }
}
