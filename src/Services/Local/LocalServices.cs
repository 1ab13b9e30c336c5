using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Engine;
using Services.Analytics;

namespace Services.Local;

/// <summary>Nothing to resolve on a desktop: the check reports available.</summary>
public sealed class LocalDependencyCheck : IDependencyCheckService
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}

/// <summary>
/// Crash reporting on the desktop: while switched on, an unhandled exception is written to crash.log in the data
/// directory (appended, one block per crash) before the process goes down.
/// </summary>
public sealed class LocalCrashReporting : ICrashReportingService, IDisposable
{
    public const string FileName = "crash.log";

    private readonly Func<DateTime> _utcNow;
    private bool _enabled;

    public LocalCrashReporting(string dataDirectory, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            else AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex, e.IsTerminating);
    }

    /// <summary>Writes one crash block; hosts call it for an exception they catch at the top of the program. False when switched off.</summary>
    public bool Report(Exception exception, bool fatal = true)
    {
        if (!_enabled) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var text = new StringBuilder()
                .Append(_utcNow().ToUniversalTime().ToString("O", CultureInfo.InvariantCulture))
                .Append(fatal ? " FATAL " : " NON-FATAL ")
                .Append(exception.GetType().FullName).Append(": ").AppendLine(exception.Message)
                .AppendLine(exception.ToString())
                .AppendLine();
            File.AppendAllText(FilePath, text.ToString(), new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DataFolderWrites.Current.Failed("the crash report", FilePath, e);
            return false;
        }
    }

    public void Dispose() => ReportUncaughtExceptionsAsFatal = false;
}

/// <summary>
/// Install attribution on the desktop: the start and every ad revenue go to attribution.jsonl in the data directory.
/// The app token is never written in the clear: file and log carry a masked form.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesEventFile _file;

    public LocalAttributionService(string dataDirectory, Func<DateTime>? utcNow = null) =>
        _file = new JsonLinesEventFile(Path.Combine(dataDirectory, FileName), utcNow);

    public string FilePath => _file.Path;
    public bool Started { get; private set; }

    /// <summary>Enough of a token to tell two apart in a log, never enough to use it.</summary>
    public static string Mask(string token) =>
        token.Length < 12 ? "****" : string.Concat("****", token.AsSpan(token.Length - 4));

    public void Start(AttributionConfig config)
    {
        if (Started) return;
        Started = true;
        var masked = Mask(config.AppToken);
        var environment = config.Environment.ToString().ToLowerInvariant();
        _file.Append("start", new KeyValuePair<string, object?>[] { new("app_token", masked), new("environment", environment) });
        World.Current?.Log.Info($"[Attribution] Started with app token {masked} ({environment}).");
        var callback = config.AttributionChanged;
        if (callback != null)
        {
            // A desktop install has no campaign behind it.
            var record = new AttributionRecord { TrackerName = "Organic", Network = "Organic" };
            FrameTimers.After(0, () => callback(record));
        }
    }

    public void TrackAdRevenue(AdRevenue revenue) =>
        _file.Append("ad_revenue", new KeyValuePair<string, object?>[]
        {
            new("source", revenue.Source), new("revenue", revenue.Revenue), new("currency", revenue.Currency),
            new("network", revenue.AdRevenueNetwork), new("unit", revenue.AdRevenueUnit), new("placement", revenue.AdRevenuePlacement),
        });
}

/// <summary>The social platform on the desktop: initialises on the next frame and counts app activations.</summary>
public sealed class LocalSocialPlatform : ISocialPlatformService
{
    private bool _initializing;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        if (IsInitialized)
        {
            onInitComplete();
            return;
        }
        if (_initializing) return;
        _initializing = true;
        FrameTimers.After(0, () =>
        {
            IsInitialized = true;
            _initializing = false;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            World.Current?.Log.Warning("[Social] App activation asked before initialisation; ignored.");
            return;
        }
        Activations++;
    }
}
