using Kestro.Content.Scenes.MainMenu;
using Kestro.Engine;
using static Kestro.Content.Scenes.MainMenu.MenuWidgets;

namespace Kestro.Content.Sounds;

/// <summary>The music and sound buttons: two small buttons side by side whose captions show the switches.</summary>
public static class SoundSwitchButtons
{
    public const string MusicButtonName = "MusicButton", SoundButtonName = "SoundButton", RowName = "Sound Buttons";
    public static readonly Vector2 ButtonSize = new(150f, 44f);
    private const float Gap = 10f;
    private const float CaptionSize = 17f;

    /// <summary>Adds the pair under <paramref name="parent"/>: the music button left of the sound button, the pair
    /// anchored at <paramref name="anchor"/> of the parent and placed at <paramref name="position"/> from it.</summary>
    public static void Build(SceneObject parent, Sound_handler switches, Vector2 anchor, Vector2 position)
    {
        var row = Placed(RowName, parent, anchor, position, new Vector2(2f * ButtonSize.X + Gap, ButtonSize.Y));
        var music = Placed(MusicButtonName, row.Object, Vector2.Zero, Vector2.Zero, ButtonSize);
        Button(music, "", MenuStyle.Neutral, CaptionSize, switches.Toggle_music);
        switches.Music_text = Text(Full("Caption", music.Object), Sound_handler.MusicOnText, CaptionSize, MenuStyle.Text, TextAlignment.Center, bold: true);
        var sound = Placed(SoundButtonName, row.Object, new Vector2(1f, 0f), Vector2.Zero, ButtonSize);
        Button(sound, "", MenuStyle.Neutral, CaptionSize, switches.Toggle_sound);
        switches.Sound_text = Text(Full("Caption", sound.Object), Sound_handler.SoundOnText, CaptionSize, MenuStyle.Text, TextAlignment.Center, bold: true);
    }

    /// <summary>Clicks for every button under <paramref name="canvas"/>.</summary>
    public static ButtonClickSounds AddClicks(SceneObject canvas) =>
        canvas.AddComponent(new ButtonClickSounds { Click = UiSounds.Click });
}
