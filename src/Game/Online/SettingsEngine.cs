using System.Collections;
using System.Text.Json.Nodes;
using Tenpin.Flow;
using Tenpin.Progress;

namespace Tenpin.Online;

/// <summary>
/// The publisher's screen, a tool of the publisher's staff and never opened by the game (the program
/// shows it only with "--publisher"): it writes a new "settings.txt" with a test message, keeps it with a
/// readable copy in the folder "OnlineSettings" beside the data folder, and uploads it to the publisher
/// endpoint for a platform, a game and a settings version, the versions listed by the server. Nothing is
/// posted without a valid publisher password and an allowed endpoint; the password, the shared key and
/// its digest are never written to the log.
/// </summary>
public sealed class SettingsEngine : Component
{
    public static SettingsEngine? instance => Instances<SettingsEngine>.Get();

    public const string FORM_OPTIONS = "formoptions";
    public const string phpFile = "server_settingsengine.php";
    public const string ONLINE_SETTINGS_FILE = "settings.txt";
    /// <summary>The JSON member name of the test message: the empty text in this configuration.</summary>
    public const string TEST_MESSAGE = "";
    /// <summary>The setting that holds the publisher endpoint's base address (it ends with the game's folder).</summary>
    public const string ENDPOINT_SETTING = "PublisherEndpoint";
    public const string FOLDER_NAME = "OnlineSettings";
    public const string DEBUG_SUFFIX = "debug.text";
    public const string CLICK_TO_CLOSE = "\n\nClick to close";

    /// <summary>The publisher password (a setting; null when none is valid).</summary>
    public static string? inputPassword => GameConfig.PublisherPassword;
    public static string? SECRET_KEY => GameConfig.SharedKey;

    // the controls, made by the scene's builder
    public Button? UpdateButton;
    public Button? CloseButton;
    public Dropdown? _platform;
    public Dropdown? _gameName;
    public Dropdown? _version;
    public InputField? _messageTest;

    public string messageTest = "";
    public string platform = "ios";
    public string gameName = SettingsDownload.DEFAULT_FOLDER;
    public string version = "";
    /// <summary>The upload and listing address; empty when the endpoint setting is missing or not allowed.</summary>
    public string sendURL = "";

    /// <summary>The last upload's request, for its reply (null before the first).</summary>
    public WebRequest? lastUpload;

    protected override void Awake()
    {
        Instances<SettingsEngine>.Set(this);
        gameName = GameConfig.GetString(SettingsDownload.FOLDER_SETTING) ?? SettingsDownload.DEFAULT_FOLDER;
    }

    protected override void OnDestroy() => Instances<SettingsEngine>.Clear(this);

    protected override void Start()
    {
        ShowButton(false);
        if (UpdateButton) UpdateButton!.Clicked += UpdateSettings;
        if (CloseButton) CloseButton!.Clicked += () => ShowButton(false);
        sendURL = Endpoint();
        StartCoroutine(GetDirectory(platform + "/" + gameName + "/", "getversions", _version), nameof(GetDirectory));
    }

    /// <summary>The endpoint base address and the script, one "/" between them; empty when the base is missing or not allowed.</summary>
    private static string Endpoint()
    {
        var baseAddress = GameConfig.GetString(ENDPOINT_SETTING) ?? "";
        if (baseAddress.Length == 0) return "";
        if (!SettingsDownload.IsAllowedBase(baseAddress))
        {
            Log.Warn("The publisher endpoint is not https (or http to this machine); nothing will be posted.");
            return "";
        }
        return baseAddress.TrimEnd('/') + "/" + phpFile;
    }

    /// <summary>Why nothing may be posted, or null when a post may go.</summary>
    private string? CannotPost()
    {
        if (sendURL.Length == 0) return "no publisher endpoint is configured";
        if (inputPassword is null) return "no valid publisher password is configured";
        if (SECRET_KEY is null) return "no valid shared key is configured";
        return null;
    }

    private WebForm Form(string operation, string directory) => new WebForm()
        .AddField("key", DecryptEncrypt.Md5Hex(SECRET_KEY!))
        .AddField("password", inputPassword!)
        .AddField(FORM_OPTIONS, operation)
        .AddField("directory", directory);

    public void UpdateSettings()
    {
        SetVariables();
        if (CreateSettingsFile() is string problem)
        {
            ShowStatus(problem + CLICK_TO_CLOSE);
            return;
        }
        StartCoroutine(SendFile(), nameof(SendFile));
    }

    public void SetVariables()
    {
        messageTest = _messageTest ? _messageTest!.text : "";
        platform = _platform ? _platform!.caption : platform;
        gameName = _gameName ? _gameName!.caption : gameName;
        version = _version ? _version!.caption : version;
    }

    /// <summary>The folder the files are kept in: "OnlineSettings" beside the data folder.</summary>
    public static string Folder()
    {
        var data = Runtime.CurrentOrNull?.Options.DataDir ?? Path.GetFullPath(".");
        return Path.GetFullPath(Path.Combine(data, "..", FOLDER_NAME));
    }

    public static string FilePath => Path.Combine(Folder(), ONLINE_SETTINGS_FILE);

    /// <summary>
    /// Writes "settings.txt" (the encrypted JSON of the test message and its check) and its readable copy.
    /// Null when both were written; otherwise why not, and nothing is to be sent.
    /// </summary>
    public string? CreateSettingsFile()
    {
        var key = SECRET_KEY;
        if (key is null) return "The settings file was not written: no valid shared key is configured.";
        var folder = Folder();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"The folder {folder} could not be made ({e.GetType().Name}).");
        }
        var json = new JsonObject { [TEST_MESSAGE] = messageTest }.ToJsonString();
        try
        {
            AtomicFile.WriteAllText(Path.Combine(folder, ONLINE_SETTINGS_FILE), SignedSettingsFile.Write(json, key));
            AtomicFile.WriteAllText(Path.Combine(folder, ONLINE_SETTINGS_FILE + DEBUG_SUFFIX), json.Replace(",", "\n"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"The settings file could not be written in {folder} ({e.GetType().Name}).");
            return $"The settings file could not be written in {folder}: {e.Message}";
        }
    }

    /// <summary>Uploads the local "settings.txt"; the reply, whatever came, shows on the status button.</summary>
    public IEnumerator SendFile()
    {
        if (CannotPost() is string why)
        {
            Log.Warn($"Nothing was sent: {why}.");
            ShowStatus("Nothing was sent: " + why + "." + CLICK_TO_CLOSE);
            yield break;
        }
        byte[] bytes;
        try { bytes = AtomicFile.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"The settings file could not be read ({e.GetType().Name}); nothing was sent.");
            ShowStatus($"Nothing was sent: the settings file could not be read: {e.Message}" + CLICK_TO_CLOSE);
            yield break;
        }
        var form = Form("updatesettings", platform + "/" + gameName + "/" + version + "/")
            .AddFile("file", bytes, ONLINE_SETTINGS_FILE, "text/plain");
        var request = lastUpload = WebRequest.Post(sendURL, form);
        try
        {
            yield return request;
            if (request.Succeeded) Log.Info("File sent\n");
            else Log.Warn($"The settings file was not accepted: {request.Error}.");
            ShowStatus(request.Text + CLICK_TO_CLOSE);
        }
        finally { request.Dispose(); }
    }

    /// <summary>Asks the server which folders <paramref name="fileDirectory"/> holds and adds them, in order, to the dropdown.</summary>
    public IEnumerator GetDirectory(string fileDirectory, string formOption, Dropdown? dropdown)
    {
        if (CannotPost() is string why)
        {
            Log.Warn($"The versions were not listed: {why}.");
            yield break;
        }
        var request = WebRequest.Post(sendURL, Form(formOption, fileDirectory));
        try
        {
            yield return request;
            if (!request.Succeeded)
            {
                Log.Warn($"The versions were not listed: {request.Error}.");
                yield break;
            }
            var entries = request.Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (dropdown) dropdown!.AddOptions(entries);
        }
        finally { request.Dispose(); }
    }

    /// <summary>Shows or hides the status button, its image and its text together.</summary>
    public void ShowButton(bool show)
    {
        if (!CloseButton) return;
        CloseButton!.gameObject.SetActive(show);
        CloseButton.interactable = show;
        if (CloseButton.targetGraphic is { } image) image.enabled = show;
        if (CloseButton.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.enabled = show;
    }

    /// <summary>Shows the status button with <paramref name="status"/> as its text.</summary>
    public void ShowStatus(string status)
    {
        if (CloseButton && CloseButton!.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = status;
        ShowButton(true);
    }
}
