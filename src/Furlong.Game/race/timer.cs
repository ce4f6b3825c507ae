#pragma warning disable CS8981, IDE1006
using System.Collections;
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// The countdown before a race: six pictures one second apart with beeps; at the last one (the go
/// step) the player's horse is released and the race-running flag is set. Two seconds later the
/// countdown display is put away.
/// </summary>
public sealed class timer : Behaviour
{
    public int time;
    public SceneObject[] horse = Array.Empty<SceneObject>();
    public SceneObject? text;
    public SceneObject? sprite1, sprite2, sprite3, sprite4, sprite5, sprite6;
    public SceneObject? numbers;
    public SceneObject? border;
    public float starttime;
    public SoundSource[] a = Array.Empty<SoundSource>();

    /// <summary>The host hears which screen shows through this; the race start tells it state 2.</summary>
    public static Action<Furlong.Engine.Engine, int>? HostState { get; set; }

    protected override void OnBeforeFirstFrame()
    {
        Time.TimeScale = 1;
        StoreKeys.Start.WriteAndSave(Store, 0);
        a = Object.GetComponents<SoundSource>().ToArray();
        SetHorsesEnabled(false);
        StartRoutine(countdown());
        HostState?.Invoke(Engine, 2);
    }

    private IEnumerator countdown()
    {
        while (true)
        {
            if (time < -1)
            {
                HideWithChildren(text);
                numbers?.SetActive(false);
                border?.SetActive(false);
                yield break;
            }
            switch (time)
            {
                case 5: Show(sprite1); Beep(0, 1); break;
                case 4: Show(sprite2); Beep(1, 2); break;
                case 3: Show(sprite3); Beep(2, 0); break;
                case 2: Show(sprite4); Beep(0, 1); break;
                case 1: Show(sprite5); Beep(1, 2); break;
                case 0:
                    Show(sprite6);
                    Beep(2, 0);
                    SetHorsesEnabled(true);
                    StoreKeys.Start.WriteAndSave(Store, 1);
                    starttime = Time.Time;
                    break;
            }
            time--;
            yield return Wait.Seconds(1f);
        }
    }

    private void Show(SceneObject? shown)
    {
        foreach (var sprite in new[] { sprite1, sprite2, sprite3, sprite4, sprite5, sprite6 })
            sprite?.SetActive(sprite == shown);
    }

    private void Beep(int first, int second)
    {
        if (StoreKeys.Sound.Read(Store) != 0) return;
        if (first < a.Length) a[first].Play();
        if (second < a.Length) a[second].Play();
    }

    private void SetHorsesEnabled(bool value)
    {
        foreach (var h in horse)
            if (h?.GetComponent<move>() is { } m) m.enabled = value;
    }

    private static void HideWithChildren(SceneObject? obj)
    {
        if (obj is null) return;
        foreach (var child in obj.Transform.Children) HideWithChildren(child.Object);
        obj.SetActive(false);
    }
}
