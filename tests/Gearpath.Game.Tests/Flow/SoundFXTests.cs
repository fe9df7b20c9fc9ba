/*
 * Checks that sound effects overlap, stop together and obey the sound setting. Level starts a game
 * whose level manager lists the effect source, then hands back the SoundFX instance and its
 * source. The tests play effects, step a frame so the audio system handles them, and ask the
 * silent device which clips it played.
 */
using Gearpath.Game.Flow;
using Gearpath.Platform.Audio;

namespace Gearpath.Game.Tests.Flow;

public sealed class SoundFXTests
{
    /// <summary>
    /// A sound value of 0 leaves effects on and 1 switches them off. It is seeded before the start,
    /// and the source is put in _Sources while the level is built.
    /// </summary>
    private static (GameFixture Game, SoundFX Player, AudioSource Source) Level(int sound = 0)
    {
        var game = new GameFixture(prefs => prefs.TutorialDone().Set(PrefKeys.Sound, sound), level: (_, parts) =>
            parts.Manager._Sources = [parts.Effects]).Start();
        var player = SoundFX.sound!;
        return (game, player, player.source!);
    }

    [Fact]
    public void TwoEffectsInOneFrameBothPlay()
    {
        var (game, player, _) = Level();
        using var _ = game;

        player.PlaySound(SoundEffect.UiClick);
        player.PlaySound(SoundEffect.Pickup);
        game.Host.Step();

        Assert.True(game.Audio.IsPlaying("fx8"));
        Assert.True(game.Audio.IsPlaying("fx10"));
    }

    [Fact]
    public void StoppingForTheDragEndsEveryEffectOnTheSource()
    {
        var (game, player, source) = Level();
        using var _ = game;
        player.PlaySound(SoundEffect.UiClick);
        player.PlaySound(SoundEffect.DragSlide);
        game.Host.Step();

        // UiClick and DragSlide share one source, so stopping the drag sound also cuts the click.
        player.StopSound();
        game.Host.Step();

        Assert.False(source.IsPlaying);
        Assert.False(game.Audio.IsPlaying("fx8"));
    }

    [Fact]
    public void WithTheSoundSwitchedOffTheListedEffectSourcePlaysNothing()
    {
        var (game, player, _) = Level(sound: 1);
        using var _ = game;

        player.PlaySound(SoundEffect.UiClick);
        game.Host.Step();

        // WasPlayed looks at what has been played so far, so a clip that had already ended would
        // still fail the check.
        Assert.False(game.Audio.WasPlayed("fx8"));
    }
}
