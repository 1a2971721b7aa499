namespace Lanternfish.Engine;

/// <summary>
/// Loads assets from the assets folder by run-time path (no extension) and keeps them in a cache by path and
/// type. One per world: <c>world.Service&lt;AssetDatabase&gt;()</c>.
/// </summary>
public sealed class AssetDatabase
{
    /// <summary>The environment variable that points the game at another assets folder.</summary>
    public const string RootVariable = "LANTERNFISH_ASSETS";

    private static string? _defaultRoot;
    private readonly Dictionary<(string Path, Type Type), Asset> _cache = new();
    private readonly Dictionary<string, Template> _inProgress = new(StringComparer.Ordinal);
    private string _root;

    public AssetDatabase() : this(DefaultRoot) { }

    public AssetDatabase(string root) => _root = System.IO.Path.GetFullPath(root);

    /// <summary>
    /// The folder new databases read from: $LANTERNFISH_ASSETS when set, else the nearest "assets" folder found
    /// walking up from the program's folder.
    /// </summary>
    public static string DefaultRoot
    {
        get => _defaultRoot ??= FindDefaultRoot();
        set => _defaultRoot = value;
    }

    private static string FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable(RootVariable);
        if (!string.IsNullOrEmpty(env)) return System.IO.Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>The assets folder. Changing it empties the cache.</summary>
    public string Root
    {
        get => _root;
        set
        {
            var full = System.IO.Path.GetFullPath(value);
            if (full == _root) return;
            _root = full;
            _cache.Clear();
        }
    }

    /// <summary>
    /// When set, a picture, sound or font that a template names but whose file is missing or unreadable does not
    /// stop the template from loading: it becomes a stand-in (<see cref="Asset.Missing"/>), with one error line,
    /// and the game goes on without it. The game sets it; the content check and the tests keep it off, so that
    /// such a file is a problem of the template.
    /// </summary>
    public bool GoesOnWithoutMedia { get; set; }

    /// <summary>Told of every asset that leaves the cache, so a backend can free what it made for it.</summary>
    public event Action<Asset>? Released;

    public int CachedCount => _cache.Count;

    private static readonly Dictionary<Type, string[]> Extensions = new()
    {
        [typeof(Template)] = [".json"],
        [typeof(Texture2D)] = [".png", ".jpg", ".jpeg"],
        [typeof(FontAsset)] = [".ttf", ".otf"],
        [typeof(AudioClip)] = [".wav", ".ogg"],
        [typeof(TextAsset)] = [".json", ".csv", ".tsv", ".txt"],
        [typeof(AnimationClip)] = [".json"],
        [typeof(AnimatorController)] = [".json"],
    };

    /// <summary>True for the asset types this database can load.</summary>
    public static bool CanLoad(Type type) => Extensions.ContainsKey(type);

    public T? Load<T>(string path) where T : Asset => (T?)Load(path, typeof(T));

    /// <summary>
    /// The asset at the path, from the cache when it is there; null (with one error line naming the path) when
    /// no file of the type exists or the file cannot be read. A template with bad content throws
    /// <see cref="TemplateException"/>.
    /// </summary>
    public Asset? Load(string path, Type type)
    {
        var (asset, error) = TryLoad(path, type);
        if (error != null) Log.Error(error);
        return asset;
    }

    /// <summary>As <see cref="Load{T}"/>, but a missing or unreadable asset throws.</summary>
    public T LoadRequired<T>(string path) where T : Asset
    {
        var (asset, error) = TryLoad(path, typeof(T));
        return (T?)asset ?? throw new FileNotFoundException(error ?? $"asset \"{path}\" ({typeof(T).Name}) not found");
    }

    /// <summary>The picture, sound and font types, which a template may go on without.</summary>
    internal static bool IsMedia(Type type) => type == typeof(Texture2D) || type == typeof(AudioClip) || type == typeof(FontAsset);

    /// <summary>
    /// The stand-in for a media asset that cannot be loaded, made (and logged, with the reason) once per path and
    /// type; later loads of the path find it in the cache.
    /// </summary>
    internal Asset StandIn(string path, Type type, string error)
    {
        TryNormalize(path, out var p, out _);
        if (_cache.TryGetValue((p, type), out var cached)) return cached;
        Asset a = type == typeof(Texture2D) ? new Texture2D { Path = p, Missing = true }
            : type == typeof(AudioClip) ? new AudioClip { Path = p, Missing = true }
            : new FontAsset { Path = p, Missing = true };
        Log.Error($"{error}; the game goes on without it");
        _cache[(p, type)] = a;
        return a;
    }

    /// <summary>True when a file of any known kind exists at the path.</summary>
    public bool Exists(string path)
    {
        if (!TryNormalize(path, out var p, out _)) return false;
        return Extensions.Values.SelectMany(e => e).Distinct().Any(ext => File.Exists(FullPathOf(p + ext)));
    }

    public bool Exists<T>(string path) where T : Asset => Exists(path, typeof(T));

    public bool Exists(string path, Type type) =>
        TryNormalize(path, out var p, out _) && Extensions.TryGetValue(type, out var exts) && FindFile(p, exts) != null;

    /// <summary>The absolute file an asset was read from.</summary>
    public string FullPath(Asset asset) => FullPathOf(asset.File);

    internal (Asset? Asset, string? Error) TryLoad(string path, Type type)
    {
        if (!Extensions.TryGetValue(type, out var exts))
            throw new ArgumentException($"assets of type {type.Name} cannot be loaded from files", nameof(type));
        if (!TryNormalize(path, out var p, out var why)) return (null, $"asset \"{path}\": {why}");
        if (_cache.TryGetValue((p, type), out var cached)) return (cached, null);
        if (type == typeof(Template) && _inProgress.TryGetValue(p, out var unfinished)) return (unfinished, null);

        var rel = FindFile(p, exts);
        if (rel is null)
            return (null, $"asset \"{p}\" not found: no {string.Join(", ", exts)} file of that name in {_root}");
        var full = FullPathOf(rel);
        Asset asset;
        try
        {
            asset = type == typeof(Template) ? ParseTemplate(p, rel, full)
                : type == typeof(AnimatorController) ? ParseController(p, rel, full)
                : ReadFile(type, p, rel, full);
        }
        catch (TemplateException) { throw; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return (null, $"asset \"{p}\": cannot read {rel}: {e.Message}");
        }
        _cache[(p, type)] = asset;
        return (asset, null);
    }

    private Template ParseTemplate(string path, string rel, string full)
    {
        // The template object is visible while it is parsed, so that a field may name its own template; an
        // include of a template that is still being parsed is a cycle.
        var t = new Template { Path = path, File = rel };
        _inProgress[path] = t;
        try
        {
            TemplateParser.Parse(this, t, File.ReadAllText(full));
            return t;
        }
        finally
        {
            _inProgress.Remove(path);
        }
    }

    private AnimatorController ParseController(string path, string rel, string full) =>
        AnimatorController.Parse(File.ReadAllText(full), clip =>
        {
            var (a, error) = TryLoad(clip, typeof(AnimationClip));
            return ((AnimationClip?)a, error);
        }, path, rel);

    internal bool IsParsing(string path) => TryNormalize(path, out var p, out _) && _inProgress.ContainsKey(p);

    private static Asset ReadFile(Type type, string path, string rel, string full)
    {
        if (type == typeof(Texture2D))
        {
            var (w, h) = MediaHeaders.PictureSize(full);
            return new Texture2D { Path = path, File = rel, Width = w, Height = h };
        }
        if (type == typeof(AudioClip)) return new AudioClip { Path = path, File = rel, Length = MediaHeaders.AudioLength(full) };
        if (type == typeof(AnimationClip)) return AnimationClip.Parse(File.ReadAllText(full), path, rel);
        if (type == typeof(FontAsset))
        {
            MediaHeaders.CheckFont(full);
            return new FontAsset { Path = path, File = rel };
        }
        return new TextAsset { Path = path, File = rel, Text = File.ReadAllText(full) };
    }

    private string? FindFile(string path, string[] exts)
    {
        foreach (var ext in exts)
            if (File.Exists(FullPathOf(path + ext))) return path + ext;
        return null;
    }

    private string FullPathOf(string rel) => System.IO.Path.Combine(_root, rel);

    /// <summary>Forward slashes, no leading slash; nothing that leaves the assets folder.</summary>
    internal static bool TryNormalize(string path, out string normalized, out string why)
    {
        normalized = path.Replace('\\', '/').Trim().Trim('/');
        why = "";
        if (normalized.Length == 0) { why = "empty asset path"; return false; }
        foreach (var part in normalized.Split('/'))
            if (part is "" or "." or ".." || part.Contains(':'))
            {
                why = "an asset path is names separated by '/', without '.', '..' or empty parts";
                return false;
            }
        return true;
    }

    // ---- release --------------------------------------------------------------------------------------

    /// <summary>
    /// Drops every cached asset that no live object refers to, and returns how many went. An asset counts as
    /// used when a field of a component of any object of the world (active or not) holds it, directly or inside
    /// a list, array or plain object, or when a used template refers to it.
    /// </summary>
    public int ReleaseUnused(World? world = null)
    {
        world ??= World.Current;
        var used = AssetReferences.Collect(world);
        var dropped = new List<Asset>();
        foreach (var (key, asset) in _cache.ToArray())
        {
            if (used.Contains(asset)) continue;
            _cache.Remove(key);
            dropped.Add(asset);
        }
        foreach (var a in dropped) Released?.Invoke(a);
        return dropped.Count;
    }

    internal bool IsCached(Asset a) => _cache.TryGetValue((a.Path, a.GetType()), out var c) && ReferenceEquals(c, a);
}
