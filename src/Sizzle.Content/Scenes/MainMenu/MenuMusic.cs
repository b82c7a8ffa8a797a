using Sizzle.Engine.Audio;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.MainMenu;

/// <summary>The menu's light music loop: on while the menu is, off when it goes.</summary>
public sealed class MenuMusic : Behaviour
{
    private SoundVoice? voice;

    protected override void OnEnable() => voice ??= Host?.Audio.Loop(SoundCues.MenuMusic);

    protected override void OnDisable()
    {
        voice?.Stop();
        voice = null;
    }
}
