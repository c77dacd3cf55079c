using System.Collections;
using System.Globalization;
using Tenpin.Flow;

namespace Tenpin.Online;

/// <summary>
/// One download of a remote settings file ("settings.txt", "mediation.txt") from the settings server: the
/// address is the server's base address (the setting "SettingsServerAddress"; https, or http to this
/// machine), then "settings/", the platform, the game's folder (the setting "SettingsGameFolder"), the
/// version and the file name, with "?t=" and the current UTC time in ticks so no cache answers. With no
/// base address nothing is asked. The request is polled once a frame by <see cref="Run"/>; it fails after
/// 10 s, on a non-2xx answer or a body over 64 KiB. The outcome is recorded and written to the log once;
/// the player is never shown anything.
/// </summary>
public sealed class SettingsDownload
{
    public const string SERVER_SETTING = "SettingsServerAddress";
    public const string FOLDER_SETTING = "SettingsGameFolder";
    public const string DEFAULT_FOLDER = "tenpin";
    public const double TIMEOUT_SECONDS = 10;
    public const int MAX_BYTES = 64 * 1024;

    private bool reported;

    /// <summary>The file's name, for the log.</summary>
    public string File { get; }
    /// <summary>The address asked, or null when nothing is asked (no or a refused base address or folder).</summary>
    public string? Address { get; }
    public bool Succeeded { get; private set; }
    /// <summary>The answer's text when the download succeeded.</summary>
    public string Body { get; private set; } = "";
    /// <summary>What became of the download (and of the file, once its reader has said); empty until then.</summary>
    public string Outcome { get; private set; } = "";
    public bool IsFinished => reported;

    private SettingsDownload(string file, string? address, string? refusal)
    {
        File = file;
        Address = address;
        if (refusal is not null) Finish(refusal);
    }

    private sealed class ClockHolder
    {
        public Func<DateTime> utcNow = () => DateTime.UtcNow;
    }

    /// <summary>The clock the address's ticks come from, for the running game (tests fix it).</summary>
    public static Func<DateTime> UtcNow
    {
        get => Instances<ClockHolder>.GetOrAdd(() => new ClockHolder()).utcNow;
        set => Instances<ClockHolder>.GetOrAdd(() => new ClockHolder()).utcNow = value ?? (() => DateTime.UtcNow);
    }

    /// <summary>A download of <paramref name="file"/> in folder <paramref name="version"/>, asked now.</summary>
    public static SettingsDownload For(string version, string file)
    {
        var utcNow = UtcNow();
        var server = GameConfig.GetString(SERVER_SETTING) ?? "";
        var folder = GameConfig.GetString(FOLDER_SETTING) ?? DEFAULT_FOLDER;
        if (server.Length == 0) return new SettingsDownload(file, null, "no settings server is configured");
        if (!IsAllowedBase(server)) return new SettingsDownload(file, null, "the settings server's address is not https (or http to this machine)");
        if (!IsFolderName(folder)) return new SettingsDownload(file, null, "the game's folder on the settings server is not a plain lower-case name");
        return new SettingsDownload(file, BuildAddress(server, Constants.ANDROID, folder, version, file, utcNow.Ticks), null);
    }

    /// <summary>
    /// The download address: one "/" at each join whatever the base address ends with:
    /// BASE/settings/PLATFORM/FOLDER/VERSION/FILE?t=TICKS, the platform in lower case.
    /// </summary>
    public static string BuildAddress(string baseAddress, string platform, string folder, string version, string file, long ticks) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/settings/{1}/{2}/{3}/{4}?t={5}",
                      baseAddress.TrimEnd('/'), platform.ToLowerInvariant(), folder, version, file, ticks);

    /// <summary>A base address may be asked: https, or http to this machine, without a query or a fragment.</summary>
    public static bool IsAllowedBase(string address) =>
        Engine.WebRequest.IsAllowedAddress(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        uri.Query.Length == 0 && uri.Fragment.Length == 0;

    /// <summary>The game's folder: a short name of lower-case letters, digits, '-' and '_'.</summary>
    public static bool IsFolderName(string folder) =>
        folder.Length is > 0 and <= 64 && folder.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_');

    /// <summary>Asks for the file and waits, a frame at a time, for the answer or its failure.</summary>
    public IEnumerator Run()
    {
        if (Address is null) yield break;
        var request = Engine.WebRequest.Get(Address, TIMEOUT_SECONDS, MAX_BYTES);
        try
        {
            yield return request;
            if (request.Succeeded)
            {
                Succeeded = true;
                Body = request.Text;
            }
            else Finish("the download failed: " + request.Error);
        }
        finally { request.Dispose(); }
    }

    /// <summary>Records what became of the file and writes it to the log; only the first call counts.</summary>
    public void Finish(string outcome)
    {
        if (reported) return;
        reported = true;
        Outcome = outcome;
        Log.Info($"Remote settings {File}: {outcome}.");
    }
}
