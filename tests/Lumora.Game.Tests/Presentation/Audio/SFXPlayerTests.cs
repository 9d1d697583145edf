/*
 * Pins down how SFXPlayer hands out pooled sources: when a request gets a running source back,
 * restarts one, reuses an idle one or adds one to the pool. Play takes the clip, the loop flag,
 * the same-player flag, the volume and the group, in that order. The pool, the switch and the
 * volumes are reached through static members, so each test opens an AudioFixture before using
 * them. Time passes only when a test steps the host.
 */
using Lumora.Game.Presentation.Audio;

namespace Lumora.Game.Tests.Presentation.Audio;

public class SFXPlayerTests
{
    [Fact]
    public void TheSameClipAndGroupWithinATenthOfASecondReturnsTheFirstSourceWithoutRestartingIt()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("pick_up");
        var first = SFXPlayer.Play(clip, false, false, 1f, 0);
        f.Host.Step(2);
        var position = first.GetTime();

        var second = SFXPlayer.Play(clip, false, false, 1f, 0);

        Assert.Same(first, second);
        Assert.True(position > 0f);
        Assert.Equal(position, second.GetTime());
        Assert.Single(SFXPlayer.players);

        // Five steps have now passed since the first play, which is beyond the window. The first
        // source is still busy, so the third request gets another one and the two sounds overlap.
        f.Host.Step(3);
        var third = SFXPlayer.Play(clip, false, false, 1f, 0);
        Assert.NotSame(first, third);
        Assert.True(first.isPlaying);
        Assert.Equal(0f, third.GetTime());
    }

    [Fact]
    public void TheDuplicateWindowRunsOnRealTimeSoItClosesWhileTheGameIsStopped()
    {
        using var f = new AudioFixture();
        // With a time scale of zero, game time stands still. A second source after four steps
        // therefore shows that the window is measured on another clock.
        f.Host.App.Time.TimeScale = 0f;
        var clip = AudioFixture.Clip("tick");
        var first = SFXPlayer.Play(clip, true, false, 1f, 0);
        f.Host.Step(4);

        var second = SFXPlayer.Play(clip, true, false, 1f, 0);

        Assert.NotSame(first, second);
        Assert.True(first.isPlaying && second.isPlaying);
    }

    [Fact]
    public void AFinishedSourceIsNoDuplicateSoTheSoundPlaysAgain()
    {
        using var f = new AudioFixture();
        // The clip lasts 0.04 s and ends within two steps. The first test shows that two steps are
        // still inside the duplicate window, so it is the finished state that lets the sound play
        // again.
        var clip = AudioFixture.Clip("blip", 0.04f);
        var first = SFXPlayer.Play(clip, false, false, 1f, 0);
        f.Host.Step(2);
        Assert.False(first.isPlaying);

        var again = SFXPlayer.Play(clip, false, false, 1f, 0);

        Assert.True(again.isPlaying);
        Assert.Equal(0f, again.GetTime());
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 0, true)]
    public void OnlyTheSameGroupCountsAsADuplicate(int firstGroup, int secondGroup, bool same)
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("door");
        var first = SFXPlayer.Play(clip, false, false, 1f, firstGroup);

        var second = SFXPlayer.Play(clip, false, false, 1f, secondGroup);

        Assert.Equal(same, ReferenceEquals(first, second));
    }

    /// <summary>
    /// The pool begins with one source, so "a" takes Player0 and only "b" and "c" add sources. Each
    /// new name uses the pool's size before the addition: with two sources present, the third
    /// becomes Player2.
    /// </summary>
    [Fact]
    public void WhenEverySourceIsBusyANewOneIsNamedAfterThePoolSizeAndTheCursorStaysOnIt()
    {
        using var f = new AudioFixture();
        var a = SFXPlayer.Play(AudioFixture.Clip("a"), false, false, 1f, 0);
        var b = SFXPlayer.Play(AudioFixture.Clip("b"), false, false, 1f, 0);
        var c = SFXPlayer.Play(AudioFixture.Clip("c"), false, false, 0.5f, 0);

        Assert.Equal(new[] { "Player0", "Player1", "Player2" }, SFXPlayer.players.Select(p => p.SceneObject.Name));
        Assert.Equal(new[] { a, b, c }, SFXPlayer.players);
        Assert.Equal(2, SFXPlayer.currPlayer);
        Assert.Same(SFXPlayer.Instance.SceneObject, c.SceneObject.Parent);
        Assert.Equal(0.5f, c.volume);

        f.Host.Step(40);
        // The cursor still points at index 2, so the next request takes c again and not Player0,
        // and the pool stays at three.
        var reused = SFXPlayer.Play(AudioFixture.Clip("d"), false, false, 1f, 0);
        Assert.Same(c, reused);
        Assert.Equal(3, SFXPlayer.players.Count);
    }

    [Fact]
    public void ASourceStartsInNoGroupAndJoinsTheGroupItPlaysIn()
    {
        using var f = new AudioFixture();
        // Group -1 marks a source that has not played yet; the pool already holds this one before
        // any request.
        Assert.Equal(-1, SFXPlayer.players[0].group);

        SFXPlayer.Play(AudioFixture.Clip("a"), false, false, 1f, 4);
        var second = SFXPlayer.Play(AudioFixture.Clip("b"), false, false, 1f, 4);

        Assert.Equal(2, SFXPlayer.players.Count);
        Assert.Equal(4, SFXPlayer.players[0].group);
        Assert.Equal(4, second.group);
        Assert.Equal(2, SFXPlayer.GetNumPlayersInGroup(4));
        Assert.Equal(0, SFXPlayer.GetNumPlayersInGroup(7));
    }

    [Fact]
    public void SamePlayerRestartsALoopInItsGroupAndTakesAnotherSourceInAnotherGroup()
    {
        using var f = new AudioFixture();
        var loop = AudioFixture.Clip("oven_loop");
        var first = SFXPlayer.Play(loop, true, true, 1f, 0);
        f.Host.Step(3);
        Assert.True(first.GetTime() > 0f);

        // The loop flag is false in this call, yet the source goes on looping: the restart rewinds
        // it and takes the new volume, but leaves its loop setting as it was.
        var restarted = SFXPlayer.Play(loop, false, true, 0.5f, 0);
        Assert.Same(first, restarted);
        Assert.Equal(0f, restarted.GetTime());
        Assert.True(restarted.loop);
        Assert.Equal(0.5f, restarted.volume);

        var other = SFXPlayer.Play(loop, true, true, 1f, 9);
        Assert.NotSame(first, other);
        Assert.Equal(9, other.group);
    }

    /// <summary>
    /// A source that has finished but still holds the clip may change groups, unlike the running
    /// loop in the test above, which keeps its own. The old group's count must drop to 0 as the new
    /// one rises to 1.
    /// </summary>
    [Fact]
    public void SamePlayerTakesAnIdleSourceHoldingTheClipIntoTheNewGroup()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("bell", 0.04f);
        var first = SFXPlayer.Play(clip, false, true, 1f, 0);
        f.Host.Step(4);
        Assert.False(first.isPlaying);

        var again = SFXPlayer.Play(clip, false, true, 1f, 3);

        Assert.Same(first, again);
        Assert.Equal(3, again.group);
        Assert.Equal(0, SFXPlayer.GetNumPlayersInGroup(0));
        Assert.Equal(1, SFXPlayer.GetNumPlayersInGroup(3));
    }

    [Fact]
    public void OffStoresTheSwitchSilencesEverySourceAndLetsEveryRequestTakeASource()
    {
        using var f = new AudioFixture();
        var music = SFXPlayer.Play(AudioFixture.Clip("a"), true, false, 0.5f, 2);

        SFXPlayer.Off();

        Assert.False(SFXPlayer.isOn);
        // The stored value is 1 for off and 0 for on.
        Assert.Equal(1, f.Host.App.Settings.GetInt(SFXPlayer.SwitchKey));
        Assert.Equal(0f, music.volume);
        var clip = AudioFixture.Clip("b");
        var first = SFXPlayer.Play(clip, false, false, 1f, 0);
        var second = SFXPlayer.Play(clip, false, false, 1f, 0);
        // While the sound is off, two equal requests in a row are not treated as duplicates, so
        // each gets its own source.
        Assert.NotSame(first, second);
        Assert.All(SFXPlayer.players, p => Assert.Equal(0f, p.volume));

        // A group factor set while the sound is off is kept but not heard. Once Switch turns the
        // sound on, the music plays at 0.5 (its own volume) * 0.5 (group 2) = 0.25.
        SFXPlayer.SetGroupVolume(2, 0.5f);
        Assert.Equal(0f, music.volume);
        Assert.True(SFXPlayer.Switch());
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, f.Host.App.Settings.GetInt(SFXPlayer.SwitchKey, -1));
        Assert.Equal(0.25f, music.volume, 4);
        Assert.Equal(1f, first.volume);
    }

    [Fact]
    public void TheStoredSwitchIsAppliedWhenThePlayerStarts()
    {
        using var f = new AudioFixture();
        // The setting has to be written before the first Play, because the player applies it when
        // it starts.
        f.Host.App.Settings.SetInt(SFXPlayer.SwitchKey, 1);

        var source = SFXPlayer.Play(AudioFixture.Clip("a"), false, false, 1f, 0);

        Assert.False(SFXPlayer.isOn);
        Assert.Equal(0f, source.volume);
    }

    /// <summary>
    /// Master, group factor and per-play volume are multiplied: 1 * 0.5 * 0.5 = 0.25 and 0.8 * 0.5
    /// * 0.5 = 0.2. Group 0 has no factor set, so its source stays at the master volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.8f, 0.2f)]
    public void AGroupFactorMultipliesTheMasterAndThePerPlayVolume(float master, float expected)
    {
        using var f = new AudioFixture();
        SFXPlayer.volume = master;
        var source = SFXPlayer.Play(AudioFixture.Clip("idle_voice"), true, false, 0.5f, 9);
        var other = SFXPlayer.Play(AudioFixture.Clip("click"), true, false, 1f, 0);

        SFXPlayer.SetGroupVolume(9, 0.5f);

        Assert.Equal(expected, source.volume, 4);
        Assert.Equal(master, other.volume, 4);
        // The factor belongs to the group and not to its sources, so a sound started later in
        // group 9 gets it as well.
        var later = SFXPlayer.Play(AudioFixture.Clip("baby_happy"), false, false, 1f, 9);
        Assert.Equal(master * 0.5f, later.volume, 4);
    }

    [Fact]
    public void TheMasterVolumeIsClamped()
    {
        using var f = new AudioFixture();
        SFXPlayer.volume = 3f;
        Assert.Equal(1f, SFXPlayer.volume);
        SFXPlayer.volume = -1f;
        Assert.Equal(0f, SFXPlayer.volume);
    }

    [Fact]
    public void AtMasterVolumeZeroTheDuplicateWindowNeverMatches()
    {
        using var f = new AudioFixture();
        SFXPlayer.volume = 0f;
        var clip = AudioFixture.Clip("a");

        Assert.NotSame(SFXPlayer.Play(clip, false, false, 1f, 0), SFXPlayer.Play(clip, false, false, 1f, 0));
    }

    /// <summary>
    /// In a lookup, -1 means any group, while 0 is a real group and does not find a clip playing in
    /// group 3.
    /// </summary>
    [Fact]
    public void GetPlayerWithGroupMinusOneIgnoresGroupsAndWithAGroupSkipsTheOthers()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip("a");
        var inThree = SFXPlayer.Play(clip, false, false, 1f, 3);

        Assert.Same(inThree, SFXPlayer.GetPlayer(clip, -1));
        Assert.Same(inThree, SFXPlayer.GetPlayer(clip, 3));
        Assert.Null(SFXPlayer.GetPlayer(clip, 0));
        Assert.Null(SFXPlayer.GetPlayer(AudioFixture.Clip("b"), -1));
    }

    [Fact]
    public void StopPauseAndIsPlaying()
    {
        using var f = new AudioFixture();
        var a = AudioFixture.Clip("a");
        var b = AudioFixture.Clip("b");
        var sa = SFXPlayer.Play(a, true, false, 1f, 1);
        var sb = SFXPlayer.Play(b, true, false, 1f, 2);
        f.Host.Step(3);

        Assert.True(SFXPlayer.IsPlaying(a, out var time));
        Assert.True(time > 0f);
        Assert.False(SFXPlayer.IsPlaying(null, out _));

        // A paused source reports that it is not playing. Passing false resumes the group, and
        // group 1 is untouched throughout.
        SFXPlayer.PauseGroup(2, true);
        Assert.False(sb.isPlaying);
        Assert.True(sa.isPlaying);
        SFXPlayer.PauseGroup(2, false);
        Assert.True(sb.isPlaying);

        SFXPlayer.Stop(a);
        Assert.False(SFXPlayer.IsPlaying(a, out _));
        SFXPlayer.StopAll();
        Assert.False(sb.isPlaying);
    }

    [Fact]
    public void StopAllWithoutAPlayerMakesNoneAndStillTellsItsListeners()
    {
        using var f = new AudioFixture();
        var told = 0;
        void Heard() => told++;
        // The event is static, so the handler is removed in a finally block; left in place, it
        // would outlive this test even when StopAll throws.
        SFXPlayer.AllStopped += Heard;
        try
        {
            SFXPlayer.StopAll();
        }
        finally
        {
            SFXPlayer.AllStopped -= Heard;
        }

        Assert.False(SFXPlayer.Exists);
        Assert.Equal(1, told);
    }

    [Fact]
    public void ThePlayerSurvivesSceneLoads()
    {
        using var f = new AudioFixture();
        SFXPlayer.Play(AudioFixture.Clip("a"), false, false, 1f, 0);

        Assert.True(SFXPlayer.Instance.SceneObject.SurvivesSceneLoad);
    }
}
