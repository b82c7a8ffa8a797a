using Sizzle.Engine.Audio;

namespace Sizzle.Game.Tests.content;

public sealed class GameSoundTests
{
    [Fact]
    public void TheMenuPlaysItsMusicAndALevelSizzlesOnTheGrillThenWhooshesAndChops()
    {
        using var rig = new ContentRig();
        SoundMixer audio = rig.Host.Audio;
        rig.GameMain.GoToMainScreen();
        Assert.True(rig.Host.RunUntil(() => audio.Played.Any(p => p.Cue == SoundCues.MenuMusic), 600));
        Assert.Contains(audio.Voices, v => v.Bus == AudioBus.Music && v.Loops && !v.IsStopped);

        rig.GameMain.GoToLevel(1);
        Assert.True(rig.PlayUntil(() => audio.Played.Any(p => p.Cue == SoundCues.Chop), 60 * 90), "no chop in 90 s of level 1");
        Assert.DoesNotContain(audio.Voices, v => v.Bus == AudioBus.Music && !v.IsStopped); // the menu's music stopped with the menu
        PlayedSound sizzle = audio.Played.First(p => p.Cue == SoundCues.Sizzle);
        Assert.True(sizzle.Loop);
        int whoosh = audio.Played.ToList().FindIndex(p => p.Cue == SoundCues.Whoosh);
        int chop = audio.Played.ToList().FindIndex(p => p.Cue == SoundCues.Chop);
        Assert.InRange(whoosh, 0, chop); // the stroke's whoosh comes with or before its chop
        // The grill's loop ended with its step: nothing is left sizzling during the cut.
        Assert.DoesNotContain(audio.Voices, v => v.ClipName == "sizzle" && !v.IsStopped);
        Assert.Empty(rig.Problems);
    }
}
