using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Sounds;

/// <summary>The music and sound buttons: two small buttons side by side whose captions show the switches.</summary>
public static class SoundSwitchButtons
{
    public const string MusicButtonName = "MusicButton", SoundButtonName = "SoundButton";
    public static readonly Vector2 ButtonSize = new(150f, 44f);
    private const float Gap = 10f;
    private const float CaptionSize = 17f;

    /// <summary>Adds the buttons under <paramref name="parent"/>, the right one's top right corner at
    /// <paramref name="topRight"/> from the parent's top right; both act on <paramref name="switches"/>.</summary>
    public static void Build(SceneObject parent, Sound_handler switches, Vector2 topRight)
    {
        var corner = new Vector2(1f, 0f);
        var sound = Placed(SoundButtonName, parent, corner, topRight, ButtonSize);
        Button(sound, "", MenuStyle.Neutral, CaptionSize, switches.Toggle_sound);
        switches.Sound_text = Text(Full("Caption", sound.Object), Sound_handler.SoundOnText, CaptionSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        var music = Placed(MusicButtonName, parent, corner, topRight - new Vector2(ButtonSize.X + Gap, 0f), ButtonSize);
        Button(music, "", MenuStyle.Neutral, CaptionSize, switches.Toggle_music);
        switches.Music_text = Text(Full("Caption", music.Object), Sound_handler.MusicOnText, CaptionSize, MenuStyle.Text, TextAlignment.Center, bold: true);
    }

    /// <summary>Clicks for every button under <paramref name="canvas"/>.</summary>
    public static ButtonClickSounds AddClicks(SceneObject canvas) =>
        canvas.AddComponent(new ButtonClickSounds { Click = UiSounds.Click });
}
