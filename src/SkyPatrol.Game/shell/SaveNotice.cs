using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Shell;

/// <summary>
/// A small card at the top of every screen while the player's progress cannot be saved ("Progress
/// cannot be saved: the disk is full", and whether it is kept for later or only for this run), and
/// "Progress saved" for a few seconds once what was waiting is on disk again. Watches the saved
/// state each frame; shows nothing while everything is saved.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "Save Notice";

    /// <summary>Seconds (real time) "Progress saved" stays on screen.</summary>
    public const float SavedSeconds = 3f;

    public const string SavedMessage = "Progress saved";

    /// <summary>The panel shown and hidden with the message.</summary>
    public GameObject? Panel;

    /// <summary>The first line: what is wrong, or that all is saved again.</summary>
    public Text? Headline;

    /// <summary>The second line: what becomes of the progress.</summary>
    public Text? Detail;

    private SaveHealth shown = SaveHealth.Safe;
    private string? shownProblem;
    private float savedLeft;

    /// <summary>The notice of a game, when one was made.</summary>
    public static SaveNotice? Of(GameInstance game) => game?.Find(ObjectName)?.GetComponent<SaveNotice>();

    /// <summary>The line for a store that cannot save, or null while it can.</summary>
    public static (string Headline, string Detail)? MessageFor(SaveHealth health, string? problem) => health switch
    {
        SaveHealth.Waiting => ($"Progress cannot be saved: {problem ?? "the disk refuses it"}", "It is kept, and saved as soon as the disk allows."),
        SaveHealth.RunOnly => ($"Progress cannot be saved: {problem ?? "the saved progress cannot be read"}", "This run is not kept; your saved progress is left untouched."),
        _ => null,
    };

    protected override void Start() => Panel?.SetActive(false);

    protected override void Update()
    {
        var store = Game.Store;
        var health = store.Health;
        var problem = store.Problem;
        if (health != shown || problem != shownProblem)
        {
            if (MessageFor(health, problem) is { } message)
            {
                Show(message.Headline, message.Detail);
            }
            else if (shown == SaveHealth.Waiting)
            {
                Show(SavedMessage, string.Empty);
                savedLeft = SavedSeconds;
            }
            else
            {
                Panel?.SetActive(false);
            }

            shown = health;
            shownProblem = problem;
        }

        if (savedLeft > 0f)
        {
            savedLeft -= Game.Time.UnscaledDeltaTime;
            if (savedLeft <= 0f)
            {
                Panel?.SetActive(false);
            }
        }
    }

    private void Show(string headline, string detail)
    {
        savedLeft = 0f;
        if (Headline is not null)
        {
            Headline.Value = headline;
        }

        if (Detail is not null)
        {
            Detail.Value = detail;
        }

        Panel?.SetActive(true);
    }
}
