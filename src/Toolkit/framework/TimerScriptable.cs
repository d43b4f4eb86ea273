/*
 * Measures elapsed and remaining time against App.Now() from a stored start and duration. Loaded
 * builds the storage keys and reads both values back; CountDown either restarts from now or
 * lengthens the running countdown, then saves. Both feed one routine that refreshes the elapsed
 * time, time left and text each frame until the duration is passed, and the readers work from
 * those cached values. Loaded has to run before CountDown, since it assigns the storage that Save
 * writes to.
 */
using System.Collections;
using System.Globalization;
using QuilloToolkit.EasyGame.Utils;
using Stage;

namespace QuilloToolkit.EasyGame.Scriptables;

/// <summary>
/// A countdown whose start time and duration persist in storage, so it continues across restarts.
/// The readers report the state of the last per-frame update.
/// </summary>
public class TimerScriptable : DataAsset, ProgressInterface
{
    public const string TimerSaveId = "TimerId";
    public const string StartedAtSaveId = "StartedAt";
    public const string DurationSaveId = "Duration";

    public string uniqueId = string.Empty;
    public StorageIds storageId;

    private string _startedAtSaveId = string.Empty;
    private string _durationSaveId = string.Empty;
    private DateTime _startedAt;
    private long _duration;
    private DateTime _endAt;
    private TimeSpan _timeSpan;
    private TimeSpan _timeLeft;
    private StorageInterface _storage = null!;
    private Routine? _updateRoutine;
    private string _currentString = string.Empty;
    private long _currentSeconds;

    // Tells a routine that has been replaced that it no longer owns the handle field.
    private int _routineGeneration;

    public void CountDown(long seconds, bool extendIfAlreadyActive)
    {
        Log.Info(Name + " counting down " + seconds + " seconds.");
        if (extendIfAlreadyActive && IsActive())
        {
            // The start stays put, so both fields must grow together: _duration decides expiry and
            // progress, _endAt the time left. With 45 of 60 seconds gone, adding 30 gives 45 of
            // 90, and progress rises from 0.25 to 0.5. The running routine reads these fields each
            // frame, so it needs no restart.
            _duration += seconds;
            _endAt = AddSeconds(_endAt, seconds);
            Save();
            return;
        }

        _startedAt = App.Now();
        Log.Info("Started at: " + _startedAt.ToString(CultureInfo.CurrentCulture));
        _duration = seconds;
        _endAt = AddSeconds(_startedAt, seconds);
        StartUpdateRoutine();
        Save();
    }

    public void CountDown(long minutes, long seconds, bool extendIfAlreadyActive) =>
        CountDown(minutes * 60 + seconds, extendIfAlreadyActive);

    /// <summary>
    /// Parts are simply summed, so none has to stay below its usual limit: 1 hour, 90 minutes and 5
    /// seconds give 3600 + 5400 + 5 = 9005.
    /// </summary>
    public void CountDown(long hours, long minutes, long seconds, bool extendIfAlreadyActive) =>
        CountDown(hours * 3600 + minutes * 60 + seconds, extendIfAlreadyActive);

    public void CountDown(long days, long hours, long minutes, long seconds, bool extendIfAlreadyActive) =>
        CountDown(days * 86400 + hours * 3600 + minutes * 60 + seconds, extendIfAlreadyActive);

    /// <summary>
    /// With 90 seconds left, modulo gives 30 and the total gives 90. Once the countdown has expired
    /// the time left is negative, so the result can be too.
    /// </summary>
    public long GetSeconds(bool modulo) => modulo ? _timeLeft.Seconds : (int)_timeLeft.TotalSeconds;

    public long GetMinutes(bool modulo) => modulo ? _timeLeft.Minutes : (int)_timeLeft.TotalMinutes;

    public long GetHours(bool modulo) => modulo ? _timeLeft.Hours : (int)_timeLeft.TotalHours;

    public long GetDays(bool modulo) => modulo ? _timeLeft.Days : (int)_timeLeft.TotalDays;

    /// <summary>The remaining time as text, refreshed when its whole seconds change; the format is not used.</summary>
    public string GetString(string format) => _currentString;

    public float GetProgress()
    {
        // A timer that never ran has nothing left; dividing by a zero duration would give NaN.
        if (_duration <= 0)
        {
            return 0f;
        }

        return 1f - Math.Clamp((float)_timeSpan.TotalSeconds / _duration, 0f, 1f);
    }

    protected override void Loaded()
    {
        Log.Info("Timer Scriptable: " + Name + " Awake!");
        _storage = Modules.Storage;
        // Timers sharing a storageId need distinct uniqueId values, or they overwrite each other's
        // start and duration.
        _startedAtSaveId = TimerSaveId + StartedAtSaveId + uniqueId;
        _durationSaveId = TimerSaveId + DurationSaveId + uniqueId;
        Load();
    }

    // Saturates instead of throwing: a stored duration may be anything.
    private static DateTime AddSeconds(DateTime start, long seconds)
    {
        double max = (DateTime.MaxValue - start).TotalSeconds;
        double min = (DateTime.MinValue - start).TotalSeconds;
        if (seconds >= max)
        {
            // MaxValue has an unspecified kind, so its ticks are rewrapped to keep the kind of the
            // start.
            return new DateTime(DateTime.MaxValue.Ticks, start.Kind);
        }

        return seconds <= min ? new DateTime(DateTime.MinValue.Ticks, start.Kind) : start.AddSeconds(seconds);
    }

    private void Load()
    {
        _startedAt = _storage.GetValue(storageId, _startedAtSaveId, DateTime.MinValue);
        _duration = _storage.GetValue(storageId, _durationSaveId, 0L);
        _endAt = AddSeconds(_startedAt, _duration);
        if (IsActive())
        {
            StartUpdateRoutine();
        }
    }

    private void Save()
    {
        _storage.SetValue(storageId, _startedAtSaveId, _startedAt);
        _storage.SetValue(storageId, _durationSaveId, _duration);
    }

    /// <summary>
    /// Uses the elapsed time of the last update, not the clock. Before the first update that is
    /// zero, so on load any positive duration counts as active, and the routine's first step finds
    /// out whether it has already run out.
    /// </summary>
    private bool IsActive() => _timeSpan.TotalSeconds < _duration;

    private void StartUpdateRoutine()
    {
        StopUpdateRoutine();
        // A countdown already over at load ends inside Start, so the IsRunning check keeps its
        // finished handle from being stored.
        var handle = RoutineHost.Start(UpdateRoutine(++_routineGeneration));
        _updateRoutine = handle.IsRunning ? handle : null;
    }

    private void StopUpdateRoutine()
    {
        if (_updateRoutine != null)
        {
            RoutineHost.Stop(_updateRoutine);
            _updateRoutine = null;
        }
    }

    private IEnumerator UpdateRoutine(int generation)
    {
        while (true)
        {
            var now = App.Now();
            _timeSpan = now - _startedAt;
            _timeLeft = _endAt - now;
            bool expired = _timeSpan.TotalSeconds > _duration;

            int seconds = (int)_timeLeft.TotalSeconds;
            // Formatting only when the whole second changes avoids building a new string every
            // frame.
            if (seconds != _currentSeconds)
            {
                _currentSeconds = seconds;
                _currentString = _timeLeft.ToString("g", CultureInfo.InvariantCulture);
            }

            if (expired)
            {
                // Ends here rather than through the handle: the first step runs before the handle is known.
                if (generation == _routineGeneration)
                {
                    _updateRoutine = null;
                }

                yield break;
            }

            yield return null;
        }
    }
}
