#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>The help page: the first press anywhere, touch or click, goes back to the main menu.</summary>
public sealed class help : Behaviour
{
    protected override void OnFrame()
    {
        if (PressBegan()) Scenes.Load(SceneNames.Menu);
    }

    private bool PressBegan()
    {
        if (Input.PointerWentDown) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}
