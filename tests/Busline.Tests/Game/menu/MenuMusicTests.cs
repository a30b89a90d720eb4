/*
 * Plays the menu music at 20 frames a second and notes each change of clip, to prove the pieces
 * follow one another without a silent frame until the source is stopped.
 */
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.menu;

[Collection("World")]
public sealed class MenuMusicTests
{
    [Fact]
    public void The_pieces_play_in_turn_round_and_round_and_music_stopped_on_purpose_stays_off()
    {
        var hw = new HeadlessWorld(1f / 20f);
        var source = new GameObject(hw.World, "mainmenu_sound").AddComponent<AudioSource>();
        var music = source.GameObject.AddComponent<MenuMusic>();
        music.Source = source;
        hw.Frame();
        var heard = new List<string>();
        // One round lasts 59.2 s, so 130 s ends inside the seventh piece, which began at 118.4 s.
        for (int i = 0; i < 20 * 130; i++)
        {
            hw.Frame();
            Assert.True(source.IsPlaying, $"silent at {i / 20.0:0.0} s");
            if (heard.Count == 0 || heard[^1] != source.Clip!.Name) heard.Add(source.Clip!.Name);
        }
        // 16 + 24 + 19.2 s, twice round, and the first piece again.
        Assert.Equal([SoundClips.Music, SoundClips.MusicB, SoundClips.MusicC, SoundClips.Music, SoundClips.MusicB, SoundClips.MusicC, SoundClips.Music], heard);

        source.Stop(); // a level chosen
        // Longer than the longest piece, 24 s.
        hw.Run(30);
        Assert.False(source.IsPlaying);
    }
}
