using System;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;

namespace Services.Local;

/// <summary>
/// Crash reporting on the desktop: while switched on, an unhandled exception is written to crash.log in the state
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

    /// <summary>The replay of the run, named in every crash block so the crash can be played again.</summary>
    public string? Replay { get; set; }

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
                .Append(Replay == null ? "" : $"Replay: {Replay}{Environment.NewLine}")
                .AppendLine(exception.ToString())
                .AppendLine();
            using (var file = GuardedFile.OpenAppend(FilePath)) file.Write(new UTF8Encoding(false).GetBytes(text.ToString()));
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
