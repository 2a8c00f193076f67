/*
 * Measures what one save costs once the record is as large as in real play. Setup builds an
 * EconomyState, plays and stores enough to fill the record, and keeps two versions of the mgrGame
 * text. Each benchmark call stores one of them and runs the timer's write by hand. With RealFiles
 * off, DroppingFiles takes the place of the SDK bridge, so the text is made but not stored.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Brawnix.data;
using Brawnix.Engine.Json;
using Brawnix.game;
using QXSDK.Reflecter;

namespace Brawnix.Benchmarks.Economy;

/// <summary>
/// One save of a realistic record (every manager's state after about an hour of play): a setData and
/// the timer's write of the whole record, through the atomic file layer and, to show the encoding
/// alone, through a file layer that drops the text.
/// </summary>
[MemoryDiagnoser]
public class FileRecordBenchmarks
{
    private EconomyState state = null!;
    private string[] progress = null!;
    /// <summary>
    /// Index into progress, 0 or 1; returned by the benchmark so that the work has a visible
    /// result.
    /// </summary>
    private int turn;

    [Params(true, false)]
    public bool RealFiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        state = new EconomyState();
        if (!RealFiles)
        {
            // Swapped in after EconomyState is built, because its constructor resets the statics
            // and opens the record first.
            QXSdkMiddleware.sdkBridge = new DroppingFiles();
        }

        var items = mItem.Inst!;
        items.addItem(ITEM_ID.COIN, 2650.5, -1);
        items.addItem(ITEM_ID.MUSCLE, 2340000, -1);
        items.addItem(ITEM_ID.DIAMOND, 35, -1);
        items.subItem(ITEM_ID.AD_AUTO_CLICK, 1, ITEM_CHANGE_REASON.ADV_GET);
        mgrGame.unlockAvatar(2);
        mgrGame.unlockAvatar(4);
        for (var i = 0; i < 15; i++)
        {
            mgrGame.upgradeLiftingItemLevel();
        }

        for (var i = 0; i < 18; i++)
        {
            mgrGame.upgradeLiftingSpeedLevel();
            mgrGame.upgradeLiftingIncomeLevel();
        }

        for (var i = 0; i < 11; i++)
        {
            mgrGame.upgradeLiftingOfflineLevel();
        }

        mgrGame.addCurrHeight(698.6f, false);
        FileRecord.setData("bAgree", "1");
        FileRecord.setData("music", "1");
        FileRecord.setData("sound", "1");
        FileRecord.setData("RECORD_INSTALL_SHORTCUT", "1");
        // 26 entries with varied numbers: for i = 5 the key is ad_point_5 with count 1, lastTime
        // 63901234572 and dayCount 2.
        FileRecord.setData("KEY_ADV_DATA", JsonMapper.ToJson(Enumerable.Range(0, 26).ToDictionary(
            i => "ad_point_" + i.ToString(CultureInfo.InvariantCulture),
            i => new { count = i % 4, lastTime = 63901234567L + i, dayCount = i % 3 })));
        FileRecord.setData("key_statistics", JsonMapper.ToJson(new { onceEventId = Enumerable.Range(1001, 12).ToDictionary(i => i.ToString(CultureInfo.InvariantCulture), _ => 1) }));
        FileRecord.setData("key_game_statistics", JsonMapper.ToJson(new { playTime = 3600, battles = 6, wins = 4, sells = 41 }));
        FileRecord.setData("RECORD_VIDEO_KEY", "{\"bUserOpen\":true}");
        FileRecord.setData("mgrGuide", "{\"finished\":{\"1\":true,\"2\":true,\"3\":true}}");
        FileRecord.flush();

        // Two progress texts alternate so every call really changes the record.
        mgrGame.addCurrHeight(0.5f, false);
        Console.WriteLine("// record bytes: " + FileRecord._encodeData(FileRecord.record!).Length.ToString(CultureInfo.InvariantCulture));
        // The texts differ in one digit, so both saves have the same length. This needs
        // guideBuyNextCount to be 0 in the saved text; otherwise Replace changes nothing and the
        // two are equal.
        progress = [FileRecord.getData("mgrGame")!, FileRecord.getData("mgrGame")!.Replace("\"guideBuyNextCount\":0", "\"guideBuyNextCount\":1", StringComparison.Ordinal)];
    }

    [GlobalCleanup]
    public void Cleanup() => state.Dispose();

    [Benchmark]
    public int SetDataAndTimerWrite()
    {
        // turn goes 0, 1, 0, 1, so the first call writes progress[1], which differs from what
        // Setup left in the record.
        FileRecord.setData("mgrGame", progress[turn ^= 1]);
        // Called directly because no engine step runs here that could fire the timer.
        FileRecord._onTimerSpan(null);
        return turn;
    }

    private sealed class DroppingFiles : QXSDKBridge
    {
        public void initSDK(Action<bool> callback, Action<string> resCallback) => callback(true);

        public void request(string json, Action<string>? callback)
        {
        }

        public void readFile(string file, Action<string>? callback) => callback?.Invoke("");

        public void writeFile(string file, string data)
        {
        }

        public void deleteFile(string file)
        {
        }
    }
}
