#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// Steps through the race's camera views with the camera button or the C key: a press shows the
/// next view, the release puts the others away. The player's horse is hidden in the rider's view
/// (1); the marker over it shows only in the wide views (2, 3, 4).
/// </summary>
public sealed class cameraview : Behaviour
{
    public SceneObject[] cameras = Array.Empty<SceneObject>();
    public SceneObject? player;
    public SceneObject? tag;
    public int i = 1;
    public ScreenPicture? button;

    protected override void OnFrame()
    {
        for (int k = 0; k < Input.TouchCount; k++)
        {
            var touch = Input.GetTouch(k);
            if (button is null || !button.HitTest(touch.Position)) continue;
            if (touch.Phase == TouchPhase.Began) Press();
            else if (touch.Phase == TouchPhase.Ended) Release();
        }
        if (Input.GetKeyDown(KeyCode.C)) Press();
        if (Input.GetKeyUp(KeyCode.C)) Release();
    }

    /// <summary>The number of views.</summary>
    public int Views => cameras.Length;

    /// <summary>Shows view <paramref name="view"/> at once and puts the others away (a replay's free choice of view).</summary>
    public void Show(int view)
    {
        if (cameras.Length == 0) return;
        i = Math.Clamp(view, 0, cameras.Length - 1);
        Press();
        Release();
    }

    private void Press()
    {
        tag?.SetActive(i >= 2);
        player?.SetActive(i != 1);
        if (i < cameras.Length) cameras[i]?.SetActive(true);
    }

    private void Release()
    {
        for (int k = 0; k < cameras.Length; k++)
            if (k != i) cameras[k]?.SetActive(false);
        i = i + 1 > 4 ? 0 : i + 1;
    }
}
