/*
 * Takes the window's focus away and gives it back on a booted game, and checks what the SDK
 * events, the music and the save do. Each test first reaches the main screen, where music is
 * playing, then calls SetFocused and SetPaused on the runtime. Focus and pause count together: the
 * game is back only when neither keeps it away.
 */
using Brawnix.core;
using Brawnix.data;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.Tests.core;
using Brawnix.Tests.Support;
using Brawnix.sdkhost;

namespace Brawnix.Tests.desktop;

public sealed class FocusPauseTests
{
    [Fact]
    public void losing_the_window_pauses_the_sdk_and_the_music_and_flushes_the_save_once_and_coming_back_resumes()
    {
        using var host = new StartupHost().Boot();
        MainScreen.Reach(host);
        var seen = new List<string>();
        foreach (var name in new[] { "/sdk/onGamePause", "/sdk/onGameResume" })
        {
            QXSDKEventDispatcher.getInstance().addEventListener(name, 1, new QXEventCallBack(e => seen.Add(e.eventName)));
        }

        var music = mgrSound.musicAudioSource!;
        Assert.True(music.IsPlaying, "the main screen plays its music");
        var runtime = host.Game.Runtime;
        // Leaves an unsaved change, so that losing the focus has something to flush.
        FileRecord.setData("lastWords", "42");

        runtime.SetFocused(false);
        Assert.Equal(["/sdk/onGamePause"], seen);
        Assert.False(music.IsPlaying);
        Assert.False(FileRecord.bNeedFlush);
        Assert.Contains("\"lastWords\":\"42\"", File.ReadAllText(GameFiles.Dir + "record_title07"), StringComparison.Ordinal);

        // Minimised as well, then restored without the focus: still away.
        runtime.SetPaused(true);
        runtime.SetPaused(false);
        host.Game.RunFor(0.5);
        Assert.Equal(["/sdk/onGamePause"], seen);
        Assert.False(music.IsPlaying);

        runtime.SetFocused(true);
        Assert.Equal(["/sdk/onGamePause", "/sdk/onGameResume"], seen);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void music_an_ad_stopped_stays_stopped_when_the_window_comes_back()
    {
        using var host = new StartupHost().Boot();
        MainScreen.Reach(host);
        var music = mgrSound.musicAudioSource!;
        // Music paused here has its own flag, musicPaused, which the returning focus must respect
        // instead of starting every source again.
        mgrSound.pauseMusic();

        host.Game.Runtime.SetFocused(false);
        host.Game.Runtime.SetFocused(true);

        Assert.False(music.IsPlaying);
        Assert.True(mgrSound.musicPaused);
    }
}
