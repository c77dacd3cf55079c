using System.Globalization;
using System.Text;
using System.Xml;
using Tenpin.Flow;
using Tenpin.Services;

namespace Tenpin.Progress;

/// <summary>
/// The save document: one XML document with root "Data", held in memory and stored encrypted as
/// "data.xml" (UTF-8 byte-order mark, then the Base64 text, no line end). Every value element carries a
/// "hash" attribute, the MD5 of its name, text, the integrity constant and its other attributes; a value
/// whose digest does not match reads as empty.
///
/// The file is written atomically and the document it replaces is kept as "data.xml.bak". A file that
/// cannot be read (it does not decrypt, is not a save document, none of its values passes its check, or
/// it is larger than <see cref="AtomicFile.ReadLimit"/>) stays where it is and the last good copy, else
/// the built-in default document, is read instead; only a save that is about to replace it moves it
/// aside, so a wrong key or integrity constant in the settings costs nothing once it is put right.
/// </summary>
public static class SaveLoad
{
    public const string saveLoadFilename = "data.xml";
    public const string DefaultDocument = "data";
    public const string LastGoodSuffix = ".bak";
    public const string RootName = "Data";

    /// <summary>Where the document in memory came from.</summary>
    public enum Source { None, File, LastGood, Aside, Default }

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    // the document and what was said about it belong to the running game, not to the process
    private sealed class State
    {
        public XmlDocument? doc;
        public bool warnedNoKey, warnedNoFolder;
        public Source loadedFrom;
        public string? loadedPath;
        public Action<string, byte[]> writeFile = AtomicFile.WriteAllBytes;
    }

    // the document is the running game's: without a runtime this throws rather than keep a copy nobody owns
    private static State S => Runtime.CurrentOrNull is null
        ? throw new InvalidOperationException("The save document needs a running game.")
        : Instances<State>.GetOrAdd(() => new State());

    /// <summary>Writes a file so that a crash leaves either the old or the new content.</summary>
    internal static Action<string, byte[]> writeFile { get => S.writeFile; set => S.writeFile = value; }

    /// <summary>The integrity constant mixed into every node digest (a setting).</summary>
    public static string hashKey => GameConfig.SaveIntegrityConstant ?? "";

    /// <summary>The document in memory; read from the file on first use.</summary>
    public static XmlDocument xmlDoc
    {
        get
        {
            var state = S;
            if (state.doc is null) LoadData();
            return state.doc!;
        }
    }

    public static Source loadedFrom => S.loadedFrom;

    /// <summary>The path of the file the document was read from, when it came from a file.</summary>
    public static string? loadedPath => S.loadedPath;

    // ---- folders ----

    private static string? PersistentDataFolder() => NonEmpty(Runtime.CurrentOrNull?.Options.DataDir);
    private static string? InternalFilesFolder() => NonEmpty(AndroidNativeHelper.AndroidCallString("GetFilesDir"));
    private static string? ExternalFilesFolder() => NonEmpty(AndroidNativeHelper.AndroidCallString("GetExternalFilesDir"));
    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>The folder saves are written to: the internal files folder, else the persistent-data folder.</summary>
    public static string? SaveFolder() => InternalFilesFolder() ?? PersistentDataFolder();

    // ---- reading ----

    private enum ReadResult { Ok, Unreadable, Unverified, Failed }

    public static void LoadData()
    {
        var key = GameConfig.SharedKey;
        var persistent = PersistentDataFolder();
        var internalDir = InternalFilesFolder();
        var folder = internalDir is not null && File.Exists(Path.Combine(internalDir, saveLoadFilename)) ? internalDir : persistent;
        var saveFolder = internalDir ?? persistent;

        if (key is null)
        {
            // without the key no file can be read or written; the files stay as they are
            WarnNoKey();
            UseDefaultDocument();
            return;
        }

        var candidates = new List<(string path, Source source)>();
        if (folder is not null) candidates.Add((Path.Combine(folder, saveLoadFilename), Source.File));
        if (saveFolder is not null) candidates.Add((Path.Combine(saveFolder, saveLoadFilename + LastGoodSuffix), Source.LastGood));

        foreach (var (path, source) in candidates)
        {
            // what a write cut short by a crash left behind
            AtomicFile.RemoveStaleTemporaries(path);
            if (!File.Exists(path)) continue;
            switch (TryReadFile(path, key, out var read, out var why))
            {
                case ReadResult.Ok:
                    var state = S;
                    state.doc = read;
                    state.loadedFrom = source;
                    state.loadedPath = path;
                    if (source == Source.LastGood) Log.Warn("The save was read from its last good copy.");
                    return;
                case ReadResult.Unreadable:
                case ReadResult.Unverified:
                    // left in place: it is kept aside only when a save is about to replace it
                    Log.Warn($"The save file {Path.GetFileName(path)} cannot be read ({why}); it is left as it is.");
                    break;
                default:
                    Log.Warn($"The save file {Path.GetFileName(path)} could not be opened ({why}).");
                    break;
            }
        }
        // progress written under another key comes back with that key: the newest copy kept aside that reads now
        if (folder is not null && TryAsideCopies(folder, key)) return;
        UseDefaultDocument();
    }

    // the copies a save kept aside beside the file, newest first (their names end in the time they were kept)
    private static bool TryAsideCopies(string folder, string key)
    {
        string[] aside;
        try { aside = Directory.GetFiles(folder, saveLoadFilename + ".*-*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        foreach (var path in aside.OrderByDescending(p => Stamp(Path.GetFileName(p)), StringComparer.Ordinal))
        {
            if (TryReadFile(path, key, out var read, out _) != ReadResult.Ok) continue;
            var state = S;
            state.doc = read;
            state.loadedFrom = Source.Aside;
            state.loadedPath = path;
            Log.Warn($"The save was read from the copy kept aside as {Path.GetFileName(path)}.");
            return true;
        }
        return false;
    }

    // "data.xml.unreadable-20261219104500123-2" → "20261219104500123-2"
    private static string Stamp(string name)
    {
        int dash = name.IndexOf('-', saveLoadFilename.Length);
        return dash < 0 ? "" : name[(dash + 1)..];
    }

    private static void UseDefaultDocument()
    {
        var text = GameDataFolder.ReadText(DefaultDocument);
        var parsed = text is null ? null : ParseDocument(text);
        if (parsed is null)
        {
            Log.Warn("The default save document is missing or broken; an empty one is used.");
            parsed = ParseDocument("<?xml version=\"1.0\" encoding=\"utf-8\"?><Data><Currency>0</Currency><GamesPlayed>0</GamesPlayed></Data>")!;
        }
        var state = S;
        state.doc = parsed;
        state.loadedFrom = Source.Default;
        state.loadedPath = null;
    }

    private static ReadResult TryReadFile(string path, string key, out XmlDocument? read, out string why)
    {
        read = null;
        string text;
        try { text = AtomicFile.ReadAllText(path); }
        catch (InvalidDataException e)
        {
            why = e.Message;
            return ReadResult.Unreadable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.GetType().Name;
            return ReadResult.Failed;
        }
        return TryReadDocument(text, key, out read, out why);
    }

    /// <summary>
    /// Reads a save document from its stored (encrypted) text, checked as a save file is: it decrypts, is a
    /// save document, and some value passes its digest.
    /// </summary>
    private static ReadResult TryReadDocument(string text, string key, out XmlDocument? read, out string why)
    {
        read = null;
        if (!DecryptEncrypt.TryDecrypt(text, key, out var plain))
        {
            why = "it does not decrypt";
            return ReadResult.Unreadable;
        }
        read = ParseDocument(plain);
        if (read is null)
        {
            why = "it is not a save document";
            return ReadResult.Unreadable;
        }
        if (NoDigestMatches(read))
        {
            // written under another integrity constant, or every check was altered: every value would read as empty
            read = null;
            why = "none of its values passes the check";
            return ReadResult.Unverified;
        }
        why = "";
        return ReadResult.Ok;
    }

    /// <summary>A save document from stored text (a cloud copy), checked exactly as the save file is; null, with why, when it does not pass.</summary>
    public static XmlDocument? ReadStoredText(string text, out string why)
    {
        var key = GameConfig.SharedKey;
        if (key is null)
        {
            why = "no valid shared key is configured";
            return null;
        }
        return TryReadDocument(text, key, out var read, out why) == ReadResult.Ok ? read : null;
    }

    /// <summary>A whole number kept in a document at <paramref name="path"/>, counted only when its digest matches; 0 otherwise.</summary>
    public static long CountIn(XmlDocument d, string path)
    {
        var node = d.SelectSingleNode(path);
        if (node is null || !HashMatches(node)) return 0;
        return long.TryParse(node.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;
    }

    /// <summary>Parses XML text as a save document (root "Data"); null when it is not one. No DTDs, no external entities.</summary>
    public static XmlDocument? ParseDocument(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreWhitespace = true,
            IgnoreComments = true,
        };
        try
        {
            var d = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), settings)) d.Load(reader);
            return d.DocumentElement?.Name == RootName ? d : null;
        }
        catch (XmlException) { return null; }
    }

    private static void KeepAside(string path, string label, string why)
    {
        if (AtomicFile.KeepAside(path, label) is { } aside)
            Log.Warn($"The save file {Path.GetFileName(path)} was kept aside as {Path.GetFileName(aside)} ({why}).");
        else
            Log.Warn($"The save file {Path.GetFileName(path)} ({why}) could not be kept aside.");
    }

    // ---- writing ----

    /// <summary>The document serialised as XML text, without indentation, beginning with an XML declaration.</summary>
    public static string GetXMLStringData()
    {
        var settings = new XmlWriterSettings { Indent = false, OmitXmlDeclaration = false, Encoding = new UTF8Encoding(false) };
        using var ms = new MemoryStream();
        using (var w = XmlWriter.Create(ms, settings))
        {
            if (xmlDoc.FirstChild is not XmlDeclaration) w.WriteStartDocument();
            xmlDoc.Save(w);
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The file's text and the cloud copy; the empty text when no valid key is configured.</summary>
    public static string GetEncryptedData()
    {
        var key = GameConfig.SharedKey;
        if (key is null)
        {
            WarnNoKey();
            return "";
        }
        return DecryptEncrypt.Encrypt(GetXMLStringData(), key);
    }

    public static void SaveData() => SaveEncryptedData(GetEncryptedData());

    /// <summary>
    /// Writes data as the file: deletes the copy in the external files folder, keeps the document being
    /// replaced as the last good copy (or moves it aside when it is not one), then replaces the file atomically.
    /// </summary>
    public static void SaveEncryptedData(string data)
    {
        var key = GameConfig.SharedKey;
        if (key is null || string.IsNullOrEmpty(data))
        {
            WarnNoKey();
            return;
        }

        var external = ExternalFilesFolder();
        if (external is not null)
        {
            var old = Path.Combine(external, saveLoadFilename);
            try { if (File.Exists(old)) File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The old save copy in the external files folder could not be deleted: {e.GetType().Name}");
            }
        }

        var folder = SaveFolder();
        if (folder is null)
        {
            if (!S.warnedNoFolder) Log.Warn("There is no files folder; the save is kept in memory only.");
            S.warnedNoFolder = true;
            return;
        }
        var path = Path.Combine(folder, saveLoadFilename);
        try
        {
            Directory.CreateDirectory(folder);
            KeepLastGood(path, key);
            var bytes = new byte[Bom.Length + data.Length];
            Bom.CopyTo(bytes, 0);
            Encoding.ASCII.GetBytes(data, 0, data.Length, bytes, Bom.Length);
            writeFile(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The save could not be written: {e.GetType().Name}");
        }
    }

    private static void KeepLastGood(string path, string key)
    {
        if (!File.Exists(path)) return;
        // the last good copy only ever takes a document that was read back whole
        switch (TryReadFile(path, key, out _, out var why))
        {
            case ReadResult.Ok:
                writeFile(path + LastGoodSuffix, File.ReadAllBytes(path));
                break;
            case ReadResult.Unverified:
                KeepAside(path, "unverified", why);
                break;
            case ReadResult.Unreadable:
                KeepAside(path, "unreadable", why);
                break;
        }
    }

    private static bool NoDigestMatches(XmlDocument d)
    {
        var nodes = d.SelectNodes("//*[@hash]");
        if (nodes is null || nodes.Count == 0) return false;
        foreach (XmlNode n in nodes)
            if (HashMatches(n)) return false;
        return true;
    }

    private static void WarnNoKey()
    {
        if (!S.warnedNoKey) Log.Warn("No valid shared key is configured; the saved progress is neither read nor written.");
        S.warnedNoKey = true;
    }

    // ---- node access ----

    /// <summary>The inner text of the first node at key, the empty text when there is none or, with useHash, when its digest does not match.</summary>
    public static string GetNodeValue(string key, bool useHash)
    {
        var node = xmlDoc.SelectSingleNode(key);
        if (node is null) return "";
        if (useHash)
        {
            var hash = node.Attributes?["hash"];
            if (hash is not null)
            {
                if (!HashMatches(node)) return "";
            }
            else if (node is XmlElement element)
            {
                SetHash(element);
            }
        }
        return node.InnerText;
    }

    public static long GetNodeValueLong(string key) =>
        long.TryParse(GetNodeValue(key, true), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static int GetNodeValueInt(string key) =>
        int.TryParse(GetNodeValue(key, true), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static DateTime GetNodeValueDateTime(string key)
    {
        if (!long.TryParse(GetNodeValue(key, true), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return DateTime.MinValue;
        try { return DateTime.FromBinary(v); }
        catch (ArgumentException) { return DateTime.MinValue; }
    }

    /// <summary>The attribute's value; the empty text when the node or attribute is missing or, with useHash, when the node has no matching digest.</summary>
    public static string GetNodeAttribute(string key, string attribute, bool useHash)
    {
        var node = xmlDoc.SelectSingleNode(key);
        var attr = node?.Attributes?[attribute];
        if (node is null || attr is null) return "";
        if (useHash && (node.Attributes!["hash"] is null || !HashMatches(node))) return "";
        return attr.Value;
    }

    public static string[]? GetChildNodeNames(string key)
    {
        var node = xmlDoc.SelectSingleNode(key);
        if (node is null) return null;
        var names = new string[node.ChildNodes.Count];
        for (int i = 0; i < names.Length; i++) names[i] = node.ChildNodes[i]!.Name;
        return names;
    }

    /// <summary>Writes a value element; varAttributes holds name and value pairs at even and odd positions.</summary>
    public static void UpdateNode(string element, string elementValue, bool createHash, bool autoCreateNode, bool overrideAttributes, params string[] varAttributes)
    {
        var d = xmlDoc;
        var nodes = d.SelectNodes(element);
        if (nodes is null || nodes.Count == 0)
        {
            int slash = element.LastIndexOf('/');
            var parentPath = slash < 0 ? "" : element[..slash];
            var name = element[(slash + 1)..];
            XmlNode? parent = parentPath.Length == 0 ? d : d.SelectSingleNode(parentPath);
            if (parent is null && autoCreateNode) parent = CreateNode(parentPath);
            if (parent is not null)
            {
                var created = d.CreateElement(name);
                created.InnerText = elementValue;
                for (int i = 0; i + 1 < varAttributes.Length; i += 2)
                {
                    var (an, av) = (varAttributes[i], varAttributes[i + 1]);
                    if (string.IsNullOrEmpty(an)) continue;
                    if (created.HasAttribute(an)) created.SetAttribute(an, av);
                    else if (!string.IsNullOrEmpty(av)) created.SetAttribute(an, av);
                }
                parent.AppendChild(created);
            }
        }
        else
        {
            foreach (XmlNode node in nodes)
            {
                if (overrideAttributes) node.Attributes?.RemoveAll();
                node.InnerText = elementValue;
                for (int i = 0; i + 1 < varAttributes.Length; i += 2)
                {
                    var (an, av) = (varAttributes[i], varAttributes[i + 1]);
                    if (string.IsNullOrEmpty(an) || node.Attributes is null) continue;
                    var attr = d.CreateAttribute(an);
                    if (!string.IsNullOrEmpty(av)) attr.Value = av;
                    node.Attributes.Append(attr);
                }
            }
        }
        if (createHash && d.SelectSingleNode(element) is XmlElement first) SetHash(first);
    }

    /// <summary>Creates the element at the path, creating missing ancestors first, and returns it.</summary>
    public static XmlNode CreateNode(string newElement)
    {
        var d = xmlDoc;
        XmlNode current = d;
        foreach (var part in newElement.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = current.SelectSingleNode(part);
            if (next is null)
            {
                next = d.CreateElement(part);
                current.AppendChild(next);
            }
            current = next;
        }
        return current;
    }

    public static void SetNodeAttribute(string key, string attribute, string attribValue, bool needHash)
    {
        if (xmlDoc.SelectSingleNode(key) is not XmlElement node) return;
        node.SetAttribute(attribute, attribValue);
        if (needHash) SetHash(node);
    }

    /// <summary>The digest text of a node: name, inner text, the integrity constant, then each other attribute's name and value in order.</summary>
    public static string GenerateHashValue(XmlNode node)
    {
        var sb = new StringBuilder();
        sb.Append(node.Name).Append(node.InnerText).Append(hashKey);
        if (node.Attributes is not null)
            foreach (XmlAttribute a in node.Attributes)
                if (a.Name != "hash") sb.Append(a.Name).Append(a.Value);
        return sb.ToString();
    }

    private static bool HashMatches(XmlNode node) =>
        string.Equals(node.Attributes?["hash"]?.Value, DecryptEncrypt.Md5Hex(GenerateHashValue(node)), StringComparison.Ordinal);

    // the digest replaces the old one and always comes last
    private static void SetHash(XmlElement node)
    {
        var attr = node.OwnerDocument.CreateAttribute("hash");
        attr.Value = DecryptEncrypt.Md5Hex(GenerateHashValue(node));
        node.Attributes.Append(attr);
    }

    /// <summary>Forgets the document in memory, so the next use reads the file again.</summary>
    internal static void Reset()
    {
        var state = S;
        state.doc = null;
        state.loadedFrom = Source.None;
        state.loadedPath = null;
        state.warnedNoKey = state.warnedNoFolder = false;
    }
}
