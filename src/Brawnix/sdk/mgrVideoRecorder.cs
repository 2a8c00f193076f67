/*
 * Drives clip recording through mgrSdk and measures its length with a one-second loop that Awake
 * registers. Start and stop share isStartRecording as their guard, so a second start or a stop
 * with nothing running does nothing. The loop counts only while that flag is set, and at the limit
 * it ends the clip through the same stop method. The state is static and the instance exists to
 * hook the timer and load the player's stored choice.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Scene;

namespace Brawnix.sdk;

/// <summary>
/// Screen-recording state for hosts that can record: the three-state cycle, the clip length (at
/// most a minute) and whether the player allows recording.
/// </summary>
public sealed class mgrVideoRecorder : Behaviour
{
    public const string RECORD_VIDEO_KEY = "RECORD_VIDEO_KEY";
    public const int minRecordTime = 5;
    public const int minStageRecordTime = 15;
    public const int maxRecordTime = 60;

    /// <summary>Duration the SDK is given for a recording, in seconds.</summary>
    public const int SDK_RECORD_DURATION = 120;

    public static int recordStatus = RECORD_STATUS.PRE_RECORD;
    public static bool isStartRecording;
    public static bool _userOpenVideoRecord;
    public static int lastRecordVideoTime;

    public static mgrVideoRecorder? Inst;

    /// <summary>
    /// The callback repeats the values of the field initialisers, so a static field added above
    /// needs its own line here to be reset with them.
    /// </summary>
    static mgrVideoRecorder() => GameStatics.Register(() =>
    {
        recordStatus = RECORD_STATUS.PRE_RECORD;
        isStartRecording = false;
        _userOpenVideoRecord = false;
        lastRecordVideoTime = 0;
        Inst = null;
    });

    public static bool isCopOpenVideoRecord() => db.cop_db.isSupportRecordShare;

    public static bool isSupportRecord() => db.cop_db.isSupportRecordShare && _userOpenVideoRecord;

    public static bool getUserOpenVideoRecord() => _userOpenVideoRecord;

    public static void setUserOpenVideoRecord(bool open)
    {
        _userOpenVideoRecord = open;
        FileRecord.setData(RECORD_VIDEO_KEY, open ? "1" : "0");
    }

    public static int getShareVideoMinRecordTime(int shareMode) => shareMode != 0 ? minStageRecordTime : minRecordTime;

    /// <summary>
    /// The count outlives the stop and returns to zero at the next start, so a finished clip can
    /// still be judged: with 10 counted, mode 0 passes (10 &gt;= 5) and other modes fail (10 &lt;
    /// 15).
    /// </summary>
    public static bool canShareVideoRecord(int shareMode) => isSupportRecord() && lastRecordVideoTime >= getShareVideoMinRecordTime(shareMode);

    public static void startRecordGameVideo()
    {
        if (!isSupportRecord() || isStartRecording)
        {
            return;
        }

        isStartRecording = true;
        lastRecordVideoTime = 0;
        mgrSdk.recordGameVideo("start", SDK_RECORD_DURATION);
        recordStatus = RECORD_STATUS.RECORDING;
    }

    public static void stopRecordGameVideo()
    {
        if (!isSupportRecord() || !isStartRecording)
        {
            return;
        }

        isStartRecording = false;
        mgrSdk.recordGameVideo("stop", SDK_RECORD_DURATION);
        recordStatus = RECORD_STATUS.RECORD_FINISH;
    }

    public static void onTimerLoop()
    {
        if (!isStartRecording)
        {
            return;
        }

        lastRecordVideoTime++;
        if (lastRecordVideoTime >= maxRecordTime)
        {
            stopRecordGameVideo();
        }
    }

    protected override void Awake()
    {
        Inst = this;
        Timer.callLoop(1f, onTimerLoop, this);
        var stored = FileRecord.getData(RECORD_VIDEO_KEY);
        // With nothing stored, recording defaults to on and is saved as "1". Stored text other
        // than "1" reads as off.
        if (string.IsNullOrEmpty(stored))
        {
            setUserOpenVideoRecord(true);
        }
        else
        {
            _userOpenVideoRecord = stored == "1";
        }
    }

    protected override void OnDestroy()
    {
        // A later instance may have taken over Inst in its own Awake; its reference must survive
        // this one's destruction.
        if (Inst == this)
        {
            Inst = null;
        }
    }
}
