using System.Globalization;
using System.Text.Json;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;

namespace Crewfall.Platform.Offline;

/// <summary>
/// The remote-configuration service of an offline run. Its "remote" values are the keys of one
/// JSON object in <see cref="FileName"/> in the config folder, e.g. <c>{ "ads_min_time_config": 60 }</c>.
/// A fetch reads the file on the thread pool after a short delay, as a network round trip would
/// take, and completes there: a missing file is a fetch that finds no values; a malformed one is a
/// failed fetch (status failure, reason error), logged with the file's path. Fetched values are kept apart until
/// <see cref="ActivateFetched"/>; a lookup gives the active value, else the default, else an
/// empty value. Every member may be called from any thread.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService, IDependencyChecker, IDisposable
{
    public const string FileName = "remote-config.json";

    /// <summary>Forces the start-up check's answer: "available", "unavailable", or a status name such as "UnavailableMissing".</summary>
    public const string StatusVariable = "CREWFALL_REMOTE_CONFIG";

    /// <summary>Files past this size are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static readonly TimeSpan DefaultFetchDelay = TimeSpan.FromMilliseconds(150);

    static readonly JsonDocumentOptions s_json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly object m_lock = new();
    readonly DependencyStatus m_status;
    readonly TimeSpan m_fetchDelay;
    readonly Func<DateTime> m_utcNow;
    readonly CancellationTokenSource m_stop = new();

    Dictionary<string, string> m_defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> m_active = new(StringComparer.Ordinal);
    Dictionary<string, string>? m_fetched;
    ConfigSettings m_settings = new(IsDeveloperMode: false);
    // Before any fetch: not a success, and no failure yet (reason "invalid").
    ConfigInfo m_info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    DateTime m_lastSuccessUtc = DateTime.MinValue;
    Task? m_running;
    bool m_disposed;

    /// <param name="configDir">The folder holding <see cref="FileName"/>.</param>
    /// <param name="dependencyStatus">What the start-up check reports.</param>
    /// <param name="fetchDelay">How long a fetch takes before it reads the file.</param>
    /// <param name="utcNow">The clock of fetch times; the system's UTC clock when not given.</param>
    public LocalRemoteConfigService(string configDir, DependencyStatus dependencyStatus = DependencyStatus.Available,
        TimeSpan? fetchDelay = null, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(configDir);
        FilePath = Path.Combine(configDir, FileName);
        m_status = dependencyStatus;
        m_fetchDelay = fetchDelay ?? DefaultFetchDelay;
        if (m_fetchDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(fetchDelay), "the fetch delay cannot be negative");
        m_utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where the remote values are read from.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The start-up check and the fetch finish on the thread that asks, before the call returns,
    /// and without the fetch delay: a headless run on the frame clock, where the same run must
    /// take the same course whatever the machine's threads are doing.
    /// </summary>
    public bool FinishesAtOnce { get; init; }

    /// <summary>What the start-up check reports.</summary>
    public DependencyStatus Status => m_status;

    /// <summary>
    /// A playback's service: it starts with <paramref name="active"/> as the active values and its
    /// fetches never finish; values become active only through <see cref="ActivatePlayed"/>, in
    /// the frame the recording says they did.
    /// </summary>
    public static LocalRemoteConfigService ForPlayback(string configDir, DependencyStatus status, IEnumerable<KeyValuePair<string, string>> active)
    {
        var service = new LocalRemoteConfigService(configDir, status) { m_holdFetches = true };
        foreach (var (key, value) in active) service.m_active[key] = value;
        return service;
    }

    bool m_holdFetches;

    /// <summary>A playback's service: the recorded values become the active ones now.</summary>
    public void ActivatePlayed(IEnumerable<KeyValuePair<string, string>> values)
    {
        var active = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values) active[key] = value;
        List<KeyValuePair<string, string>> sorted;
        lock (m_lock)
        {
            m_active = active;
            sorted = SortedLocked();
        }
        Activated?.Invoke(sorted);
    }

    /// <summary>
    /// The start-up status named by <see cref="StatusVariable"/>, or available when it is unset.
    /// A value that names no status is reported in the log and treated as available.
    /// </summary>
    public static DependencyStatus StatusFromEnvironment(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        string? text = getEnvironmentVariable(StatusVariable)?.Trim();
        if (string.IsNullOrEmpty(text)) return DependencyStatus.Available;
        if (TryParseStatus(text, out var status)) return status;
        PlatformLog.Warning($"{StatusVariable}='{text}' names no remote config status; the service is treated as available.");
        return DependencyStatus.Available;
    }

    /// <summary>"available", "unavailable" (for another reason), or an enumeration name with or without its "Unavailable" prefix.</summary>
    public static bool TryParseStatus(string text, out DependencyStatus status)
    {
        status = DependencyStatus.Available;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Equals("unavailable", StringComparison.OrdinalIgnoreCase))
        {
            status = DependencyStatus.UnavailableOther;
            return true;
        }
        // Numbers are not names: Enum.TryParse would take "42" as a status.
        if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-')) return false;
        return Enum.TryParse(text, ignoreCase: true, out status) && Enum.IsDefined(status)
            || Enum.TryParse("Unavailable" + text, ignoreCase: true, out status) && Enum.IsDefined(status);
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (FinishesAtOnce) return Task.FromResult(m_status);
        // Reported from the thread pool, as the real check does.
        return Task.Run(async () =>
        {
            await Task.Yield();
            return m_status;
        });
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            string? text = ConfigText.Of(value);
            if (text != null) copy[key] = text;
        }
        lock (m_lock) m_defaults = copy;
    }

    public ConfigSettings Settings
    {
        get { lock (m_lock) return m_settings; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (m_lock) m_settings = value;
        }
    }

    public ConfigInfo Info
    {
        get { lock (m_lock) return m_info; }
    }

    /// <summary>
    /// Reads the file after the fetch delay, on the thread pool. A fetch asked for while one runs
    /// joins it. Values fetched less than <paramref name="cacheExpiration"/> ago are served again
    /// without reading.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            if (m_holdFetches) return m_running ??= new TaskCompletionSource().Task;
            if (m_running != null && !m_running.IsCompleted) return m_running;
            if (cacheExpiration > TimeSpan.Zero && m_lastSuccessUtc != DateTime.MinValue && m_utcNow() - m_lastSuccessUtc < cacheExpiration)
            {
                m_info = m_info with { LastFetchStatus = LastFetchStatus.Success };
                return Task.CompletedTask;
            }
            var before = m_info;
            m_info = m_info with { LastFetchStatus = LastFetchStatus.Pending };
            // The body always runs, even when cancelled at once, so that it can put the status back.
            m_running = FinishesAtOnce ? FetchFromFile(before, m_stop.Token) : Task.Run(() => FetchFromFile(before, m_stop.Token), CancellationToken.None);
            return m_running;
        }
    }

    async Task FetchFromFile(ConfigInfo before, CancellationToken stop)
    {
        try
        {
            if (m_fetchDelay > TimeSpan.Zero && !FinishesAtOnce) await Task.Delay(m_fetchDelay, stop).ConfigureAwait(false);
            stop.ThrowIfCancellationRequested();
            var values = ReadFile();
            lock (m_lock)
            {
                DateTime now = m_utcNow();
                m_fetched = values;
                m_lastSuccessUtc = now;
                m_info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, now, m_info.ThrottledEndTime);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // A fetch cut short leaves things as they were before it.
            lock (m_lock) m_info = before;
            throw;
        }
        catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
        {
            if (e is RemoteConfigFileException file) PlatformLog.Error(file.Message);
            else PlatformLog.Error($"Reading the remote config file '{FilePath}' failed: {e.GetType().Name}: {OneLine(e.Message)}");
            lock (m_lock) m_info = m_info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            throw;
        }
    }

    Dictionary<string, string> ReadFile()
    {
        string text;
        try
        {
            // No file is the usual offline case, as a remote service with nothing set for the game:
            // a fetch that succeeds with no values.
            if (FileKinds.Of(FilePath) == FileKind.Missing)
            {
                PlatformLog.Info($"There is no remote config file '{FilePath}'; the game uses its default values.");
                return new Dictionary<string, string>(StringComparer.Ordinal);
            }
            text = BoundedFile.ReadAllText(FilePath, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            throw new RemoteConfigFileException($"The remote config file '{FilePath}' {e.Reason}, so no remote values were fetched.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigFileException($"The remote config file '{FilePath}' cannot be read: {OneLine(e.Message)}", e);
        }

        try
        {
            using var document = JsonDocument.Parse(text, s_json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFileException($"The remote config file '{FilePath}' must hold one JSON object of keys and values, not {Describe(document.RootElement.ValueKind)}.");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Every key is kept, known to the game or not; a null means "no remote value".
                string? value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
                if (value == null) values.Remove(property.Name);
                else values[property.Name] = value;
            }
            return values;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? string.Format(CultureInfo.InvariantCulture, " at line {0}, position {1}", line + 1, (e.BytePositionInLine ?? 0) + 1)
                : "";
            throw new RemoteConfigFileException($"The remote config file '{FilePath}' is not valid JSON{where}.", e);
        }
    }

    public bool ActivateFetched()
    {
        List<KeyValuePair<string, string>> values;
        lock (m_lock)
        {
            if (m_fetched == null) return false;
            m_active = m_fetched;
            m_fetched = null;
            values = SortedLocked();
        }
        Activated?.Invoke(values);
        return true;
    }

    /// <summary>Told, on the thread that activated them, of the values that have just become the active ones (in key order).</summary>
    public event Action<List<KeyValuePair<string, string>>>? Activated;

    /// <summary>The active remote values, in key order.</summary>
    public List<KeyValuePair<string, string>> ActiveValues()
    {
        lock (m_lock) return SortedLocked();
    }

    List<KeyValuePair<string, string>> SortedLocked()
    {
        var list = new List<KeyValuePair<string, string>>(m_active);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public ConfigValue GetValue(string key)
    {
        lock (m_lock)
        {
            if (m_active.TryGetValue(key, out var remote)) return new ConfigValue(remote);
            if (m_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback);
            return new ConfigValue(null);
        }
    }

    /// <summary>Cancels a fetch still running; it then ends cancelled.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
        }
        // Not disposed: a fetch still running holds its token.
        m_stop.Cancel();
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    sealed class RemoteConfigFileException(string message, Exception? inner = null) : Exception(message, inner);
}
