using KickArena.Platform.Core;
using KickArena.Platform.Scene;
using KickArena.Platform.Settings;
using KickArena.Platform.UI;

namespace KickArena.UI;

/// <summary>
/// The privacy screen of the start scene. Until the player has accepted, it shows a short note
/// with accept buttons and a button to read the whole text (and come back, with the back button
/// or the <see cref="BackAction"/>: Esc or a pad's B); accepting is stored in the settings and
/// the game scene loads. Once accepted, every later start goes straight to the game scene.
/// Closing the window instead declines: nothing is stored, and the screen comes again at the
/// next start.
/// </summary>
public sealed class PrivacyPolicyPanelController : Component, IBackPage
{
    /// <summary>Settings key of the acceptance: the integer 1 once the player has accepted.</summary>
    public const string PrivacyPolicyKey = "PrivacyPolicy";

    /// <summary>The scene the controller loads: the game.</summary>
    public const int NextSceneIndex = 1;

    [Authored]
    public Button? readButton;

    [Authored]
    public Button? backButton;

    /// <summary>Every one of them accepts.</summary>
    [Authored]
    public Button[] acceptButton = [];

    /// <summary>The whole text.</summary>
    [Authored]
    public SceneObject? readPanel;

    /// <summary>The short note with the accept and read buttons.</summary>
    [Authored]
    public SceneObject? infoPanel;

    /// <summary>Shown while the game scene loads.</summary>
    [Authored]
    public SceneObject? loadingPanel;

    /// <summary>
    /// Whether accepting is stored. Off when someone other than the person at the computer
    /// presses Accept (the autoplay bot): the note is passed for the run only, and comes again.
    /// </summary>
    [Authored]
    public bool storeAcceptance = true;

    private readonly Action _read;
    private readonly Action _back;
    private readonly Action _accept;
    private bool needAccept;
    private bool _wired;
    private Selectable? _readOpener;

    public PrivacyPolicyPanelController()
    {
        _read = ReadFunction;
        _back = BackFunction;
        _accept = AcceptFunction;
    }

    /// <summary>True while the player still has to accept.</summary>
    public bool NeedAccept => needAccept;

    /// <summary>Shows the whole text.</summary>
    public void ReadFunction()
    {
        // The focus comes back to the button that opened the text (none when a pointer did).
        _readOpener = Engine.UI.Selected;
        readPanel?.SetActive(true);
        infoPanel?.SetActive(false);
    }

    /// <summary>Back from the whole text to the short note.</summary>
    public void BackFunction()
    {
        readPanel?.SetActive(false);
        infoPanel?.SetActive(true);
        Engine.UI.Select(_readOpener);
        _readOpener = null;
    }

    /// <summary>Stores the acceptance (unless <see cref="storeAcceptance"/> is off) and loads the game.</summary>
    public void AcceptFunction()
    {
        if (!needAccept)
        {
            return;
        }

        needAccept = false;
        if (storeAcceptance)
        {
            Engine.Settings.SetInt(PrivacyPolicyKey, 1);
        }

        readPanel?.SetActive(false);
        infoPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        LoadNextScene();
    }

    /// <summary>Asks for the game scene, in place of this one.</summary>
    public void LoadNextScene() => Engine.Scenes.LoadScene(NextSceneIndex);

    protected override void Awake()
    {
        needAccept = Engine.Settings.GetInt(PrivacyPolicyKey, 0) != 1;
        readPanel?.SetActive(false);
        infoPanel?.SetActive(needAccept);
        loadingPanel?.SetActive(!needAccept);
        if (!needAccept)
        {
            LoadNextScene();
            return;
        }

        readButton?.onClick.AddListener(_read);
        backButton?.onClick.AddListener(_back);
        foreach (var button in acceptButton)
        {
            button.onClick.AddListener(_accept);
        }

        Engine.GetModule<BackAction>().SetPage(BackLayer.Note, this);
        _wired = true;
    }

    /// <summary>The Back action's press: from the whole text back to the short note; nothing on the note itself.</summary>
    public bool Back()
    {
        if (readPanel is not { ActiveSelf: true })
        {
            return false;
        }

        BackFunction();
        return true;
    }

    protected override void OnDestroy()
    {
        if (!_wired)
        {
            return;
        }

        Engine.FindModule<BackAction>()?.RemovePage(BackLayer.Note, this);
        readButton?.onClick.RemoveListener(_read);
        backButton?.onClick.RemoveListener(_back);
        foreach (var button in acceptButton)
        {
            button.onClick.RemoveListener(_accept);
        }

        _wired = false;
    }
}
