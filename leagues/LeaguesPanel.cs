using MatchStack.Engine.Hosting;
using MatchStack.Engine.Objects;
using MatchStack.Engine.Scenes;
using MatchStack.Engine.UI;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Leagues;

/// <summary>
/// The Leagues panel, reached from the settings: the server's address, the player's name, the switch that turns
/// leagues on (which registers the player), and the connection's state and last problem. It pauses play while open.
/// </summary>
public sealed class LeaguesPanel : PausingPanel
{
    public TextField serverField = null!;
    public TextField nameField = null!;
    public GameObject switchOnIcon = null!;
    public GameObject switchOffIcon = null!;
    public TextLabel stateTextMesh = null!;
    public TextLabel errorTextMesh = null!;
    public GameObject deleteButton = null!;
    public TextLabel deleteTextMesh = null!;

    public const string DeleteCaption = "Delete my league data";
    public const string ConfirmCaption = "Press again to delete";

    private bool _confirmingDeletion;

    /// <summary>The leagues the panel works on; the running game's unless set (tests, the gallery).</summary>
    public LeagueService? Service { get; set; }

    private LeagueService? Leagues => Service ?? LeagueService.Of(Engine);

    /// <summary>Opens the panel from a screen's button.</summary>
    public static void Open(EngineRuntime engine, ObjectTemplate? template) => OpenFrom(engine, template, "The leagues panel template is missing; the panel cannot open.");

    public void ToggleLeagues()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        if (Leagues is not { } leagues)
        {
            return;
        }

        Apply();
        leagues.SetEnabled(!leagues.Enabled);
        Refresh();
    }

    /// <summary>Asks the server to forget the player: the first press asks to be sure, the second deletes.</summary>
    public void DeletePressed()
    {
        AudioManager.Of(Engine)?.PlayButtonPressAudio();
        if (Leagues is not { } leagues)
        {
            return;
        }

        if (!_confirmingDeletion)
        {
            _confirmingDeletion = true;
            deleteTextMesh.Text = ConfirmCaption;
            return;
        }

        _confirmingDeletion = false;
        deleteTextMesh.Text = DeleteCaption;
        leagues.RequestDeletion();
        Refresh();
    }

    /// <summary>Lets go of the keyboard (a click beside the text boxes).</summary>
    public void EndTyping()
    {
        serverField.Blur();
        nameField.Blur();
    }

    protected override void OnClosing() => Apply();

    protected override void Start()
    {
        nameField.MaxLength = LeagueSettings.MaxNameLength;
        nameField.Accepts = LeagueSettings.IsNameCharacter;
        serverField.MaxLength = 200;
        serverField.Accepts = static s => s.Length == 1 && s[0] is > ' ' and < '\x7f';
        if (Leagues is { } leagues)
        {
            serverField.Text = leagues.Server;
            nameField.Text = leagues.Name;
        }

        serverField.Submitted += _ => Apply();
        nameField.Submitted += _ => Apply();
        Refresh();
    }

    protected override void Update() => Refresh();

    // What was typed becomes the settings when typing ends, not at every letter (each change may register anew).
    private void Apply()
    {
        if (Leagues is { } leagues && (serverField.Text.Trim() != leagues.Server || nameField.Text.Trim() != leagues.Name))
        {
            leagues.Configure(serverField.Text, nameField.Text);
        }
    }

    private void Refresh()
    {
        if (Leagues is not { } leagues)
        {
            deleteButton.SetActive(false);
            switchOnIcon.SetActive(false);
            switchOffIcon.SetActive(true);
            stateTextMesh.Text = "Leagues are not available in this run";
            errorTextMesh.Text = string.Empty;
            return;
        }

        var on = leagues.Enabled;
        deleteButton.SetActive(leagues.IsRegistered && !leagues.DeletionPending);
        switchOnIcon.SetActive(on);
        switchOffIcon.SetActive(!on);
        stateTextMesh.Text = leagues.Status.State;
        var typedName = nameField.Text.Trim();
        errorTextMesh.Text = typedName.Length > 0 && LeagueSettings.NameProblem(typedName) is { } problem ? problem : leagues.Status.LastError;
    }
}
