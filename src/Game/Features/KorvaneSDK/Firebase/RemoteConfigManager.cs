using System.Globalization;
using System.Threading;
using System.Threading.Tasks;
using Services;

namespace Game.KorvaneSDK.Firebase;

/// <summary>Fetches the remote parameters, activates them and copies each into the container field of the same name.</summary>
public sealed class RemoteConfigManager
{
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromMinutes(1);

    static RemoteConfigManager() => World.RegisterStaticReset(() => instance = null);

    /// <summary>The manager whose fetch completed most recently.</summary>
    public static RemoteConfigManager? instance;

    private readonly RemoteDataContainer _remoteDataContainer;

    public RemoteConfigManager(RemoteDataContainer remoteDataContainer) => _remoteDataContainer = remoteDataContainer;

    public bool IsInitialized { get; set; }
    public RemoteDataContainer RemoteDataContainer => _remoteDataContainer;

    private static IRemoteConfigService RemoteConfig => GameServices.Current.RemoteConfig;

    public void Initialize() => _ = FetchDataAsync();

    /// <summary>Completes once <see cref="OnFetchComplete"/> has run; activation and the copy follow later.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Remote Config: fetching data...");
        var fetch = RemoteConfig.FetchAsync(CacheExpiration);
        return fetch.ContinueWith(OnFetchComplete, CancellationToken.None, TaskContinuationOptions.None, MainThreadTasks.Scheduler);
    }

    public void OnFetchComplete(Task fetchTask)
    {
        // First and in every case, so start-up stops waiting whatever follows.
        IsInitialized = true;
        instance = this;
        Log.Info("Remote Config: Fetch Completed called.");
        var info = RemoteConfig.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Remote Config: {0} was unsuccessful\n{1}: {2}",
                nameof(OnFetchComplete), "LastFetchStatus", info.LastFetchStatus));
            return;
        }
        Task<bool> activation;
        try
        {
            activation = RemoteConfig.ActivateAsync();
        }
        catch (Exception e)
        {
            Log.Error("Remote Config: activation failed: " + e.Message);
            activation = Task.FromResult(false);
        }
        activation.ContinueWith(_ =>
        {
            UpdateRemoteDataContainer();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote Config: remote data loaded and ready for use. Last fetch time {0}.",
                info.FetchTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        }, CancellationToken.None, TaskContinuationOptions.None, MainThreadTasks.Scheduler);
    }

    /// <summary>Copies the active remote values into the container, field by field.</summary>
    public void UpdateRemoteDataContainer()
    {
        foreach (var field in RemoteDataContainer.Fields)
        {
            var text = RemoteConfig.GetString(field.Name);
            object? value;
            try
            {
                value = field.Convert(text);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error("Unable to assign value to field '" + field.Name + "' of type '" + field.Type.Name +
                          "'. Ensure that the corresponding Remote Config parameter name and type match the field's name and type. Details: " + e.Message);
                continue;
            }
            // An empty text means the parameter has no remote value: the asset value stays.
            if (value is string s && s.Length > 0) field.Assign(_remoteDataContainer, s);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Field set for {0} to {1}", field.Name, value));
        }
    }
}
