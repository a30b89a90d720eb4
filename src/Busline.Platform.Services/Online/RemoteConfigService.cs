using System.Text.Json;

namespace Busline.Platform.Online;

/// <summary>
/// The engine's stand-in for the remote-configuration SDK, one per world: a dependency check, local defaults, a
/// fetch of the remote values (a JSON object of keys and values) from the address of
/// <see cref="RemoteConfigSettings"/> with a cache expiry, the information about the last fetch, activation of the
/// fetched values and typed reads (activated value, else local default, else zero). Every asynchronous step runs
/// off the main thread and never blocks it; use <see cref="TaskExtensions.ContinueWithOnMainThread(Task, World, Action{Task})"/>
/// to come back. A failed fetch is logged with its cause, leaves the earlier values in place and completes its task
/// normally with <see cref="LastFetchStatus.Failure"/>.
/// </summary>
public sealed class RemoteConfigService : IWorldSystem
{
    private readonly object gate = new();
    private Dictionary<string, ConfigValue> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue> active = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue>? fetched;
    private ConfigInfo info = ConfigInfo.None;
    private DateTime lastSuccessUtc = DateTime.MinValue;

    private RemoteConfigService(World world) => World = world;

    /// <summary>The world's service, created on first use; call it on the main thread.</summary>
    public static RemoteConfigService Of(World world)
    {
        var existing = world.GetSystem<RemoteConfigService>();
        if (existing != null) return existing;
        var service = new RemoteConfigService(world);
        world.AddSystem(service);
        return service;
    }

    /// <summary>The world whose main thread the game continues on.</summary>
    public World World { get; }

    /// <summary>The SDK's default application instance.</summary>
    public OnlineApp DefaultInstance { get; } = new(App.Identifier);

    /// <summary>Fetches begun so far (cache hits included).</summary>
    public int FetchCount { get; private set; }

    /// <summary>Checks, off the main thread, that the service can run: a usable address and, when the run keeps
    /// files, a record folder that can be created.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var address = RemoteConfigSettings.Address;
        var data = App.DataFolder;
        return Task.Run(() =>
        {
            if (RemoteConfigSettings.Resolve(address, out _) == null) return DependencyStatus.UnavailableInvalid;
            if (data == null) return DependencyStatus.Available;
            try
            {
                Directory.CreateDirectory(data);
                return DependencyStatus.Available;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return DependencyStatus.UnavailableMissing;
            }
        });
    }

    /// <summary>Replaces the local defaults (text, whole or real numbers, booleans).</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = values.ToDictionary(kv => kv.Key, kv => ConfigValue.FromObject(kv.Value, ValueSource.Default), StringComparer.Ordinal);
        return Task.Run(() =>
        {
            lock (gate) defaults = copy;
        });
    }

    /// <summary>Fetches the remote values unless the last successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero always fetches). The values wait for <see cref="ActivateAsync"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCount++;
        var address = RemoteConfigSettings.Address;
        var timeout = RemoteConfigSettings.Timeout;
        var max = RemoteConfigSettings.MaxBytes;
        lock (gate)
        {
            if (cacheExpiration > TimeSpan.Zero && info.LastFetchStatus == LastFetchStatus.Success
                                                 && DateTime.UtcNow - lastSuccessUtc < cacheExpiration)
                return Task.CompletedTask;
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        return Task.Run(() => FetchNow(address, timeout, max));
    }

    private async Task FetchNow(string? address, TimeSpan timeout, int max)
    {
        var uri = RemoteConfigSettings.Resolve(address, out var invalid);
        try
        {
            if (uri == null) throw new FetchFailedException(invalid ?? "the address is not usable");
            var bytes = await BoundedFetch.GetAsync(uri, timeout, max).ConfigureAwait(false);
            var values = Parse(bytes);
            lock (gate)
            {
                fetched = values;
                lastSuccessUtc = DateTime.UtcNow;
                info = new ConfigInfo(LastFetchStatus.Success, lastSuccessUtc, null);
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the fetch ends as a failure with one line naming the cause: a fetch left pending
            // would read as still under way for the rest of the run.
            Fail(e is FetchFailedException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }

        void Fail(string cause)
        {
            // One log line: a parser's message may run over several.
            var reason = string.Join(' ', cause.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Log.Error($"Remote values could not be fetched from {Describe(uri, address)}: {reason}");
            lock (gate) info = new ConfigInfo(LastFetchStatus.Failure, DateTime.UtcNow, reason);
        }
    }

    private static Dictionary<string, ConfigValue> Parse(byte[] bytes)
    {
        // The parser checks the text of a value only when it is read, and then throws outside its own errors.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new FetchFailedException("the answer is not valid UTF-8 text");
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FetchFailedException($"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of values");
            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = ConfigValue.FromJson(p.Value, ValueSource.Remote);
            return values;
        }
        catch (JsonException e)
        {
            throw new FetchFailedException($"the answer is not valid JSON ({e.Message})", e);
        }
    }

    // A log line must not carry a password written into an address.
    private static string Describe(Uri? uri, string? address)
    {
        if (uri == null) return "\"" + (address ?? "") + "\"";
        if (uri.IsFile) return uri.LocalPath;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.GetLeftPart(UriPartial.Path);
    }

    /// <summary>What is known of the last fetch.</summary>
    public ConfigInfo Info
    {
        get
        {
            lock (gate) return info;
        }
    }

    /// <summary>Makes the fetched values the ones read; true when there were fetched values to activate.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (gate)
        {
            if (fetched == null) return false;
            active = fetched;
            fetched = null;
            return true;
        }
    });

    /// <summary>The value of a key: the activated remote value, else the local default, else a zero value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return v;
            if (defaults.TryGetValue(key, out var d)) return d;
        }
        return ConfigValue.Missing;
    }
}
