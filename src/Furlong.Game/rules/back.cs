#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>A back button in the top-left corner that returns to the main menu; it starts its screen's own sound.</summary>
public sealed class back : Behaviour
{
    public GuiStyle style = new() { Name = PauseButtons.BackStyle };

    protected override void OnBeforeFirstFrame()
    {
        if (StoreKeys.Sound.Read(Store) == 0) Object.GetComponent<SoundSource>()?.Play();
    }

    protected override void OnGui()
    {
        if (Gui.Button(PauseButtons.Square(Screen.Width, 0.04f, 0.04f), "", style))
            Scenes.Load(SceneNames.Menu);
    }
}
