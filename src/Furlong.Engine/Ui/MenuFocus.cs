using System.Numerics;

namespace Furlong.Engine;

/// <summary>A direction the keyboard or a pad moves the menu focus in.</summary>
public enum FocusMove { Up, Down, Left, Right }

/// <summary>
/// One button of the screen holds the focus, so a keyboard or pad player can reach every button. The
/// candidates are what a finger could press: shown, interactable canvas buttons, the GUI buttons of the
/// last pass and screen pictures marked <see cref="ScreenPicture.Pressable"/>. The focus is remembered by
/// the place it sits on, so it stays put while an immediate-mode GUI redraws its buttons each pass, and
/// it moves to the nearest candidate in the asked direction, which follows the layout as it shows.
/// Pressing hands the host a point to tap, the centre of the focused button: the button then reacts as
/// it does to a finger, whatever kind it is. While <see cref="Locked"/> holds, only buttons inside the
/// locked rectangle (a dialog) take the focus.
/// </summary>
public sealed class MenuFocus
{
    private readonly Engine _engine;
    private readonly List<Rect> _candidates = new();
    private Rect _focused;
    private bool _hasFocus;
    private Vector2? _pendingPress;
    // After the focused button went away, the focus keeps going to the middle button for a moment:
    // the screen that replaced it may still be sliding in, and its main button is not there yet.
    private float _settleUntil = -1;
    private const float SettleSeconds = 0.8f;
    // The screen's size, the number of candidates and the focused one's place among them at the last
    // refresh: after the window changes size the same screen shows the same buttons elsewhere.
    private int _refreshWidth, _refreshHeight, _refreshCount, _focusIndex;

    internal MenuFocus(Engine engine) => _engine = engine;

    /// <summary>Whether a focus is drawn: it shows once the keyboard or a pad has moved or pressed, and hides when the mouse is used.</summary>
    public bool Visible { get; set; }

    /// <summary>When set, only buttons whose centre lies inside this rectangle are candidates (a dialog over the screen).</summary>
    public Rect? Locked { get; set; }

    /// <summary>When set, only buttons on this object or under it are candidates (a popup's canvas over the screen); GUI buttons are left out.</summary>
    public SceneObject? Scope { get; set; }

    /// <summary>The focused button's rectangle, when a candidate holds the focus.</summary>
    public Rect? Focused => _hasFocus ? _focused : null;

    /// <summary>The buttons that could take the focus, as of the last GUI pass.</summary>
    public IReadOnlyList<Rect> Candidates => _candidates;

    /// <summary>Moves the focus to the nearest candidate in <paramref name="move"/>; true when it moved. With no focus yet, the button nearest the middle takes it.</summary>
    public bool Move(FocusMove move)
    {
        Visible = true;
        if (_candidates.Count == 0) return false;
        _settleUntil = -1;
        if (!_hasFocus) { TakeFirst(); return true; }
        var from = _focused.Centre;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var d = _candidates[i].Centre - from;
            float along = move switch { FocusMove.Up => -d.Y, FocusMove.Down => d.Y, FocusMove.Left => -d.X, _ => d.X };
            float across = move is FocusMove.Up or FocusMove.Down ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            // A button counts as lying that way only when its centre is past the focused button's own
            // edge: one a few pixels higher in the same row (a larger button beside small arrows) is
            // not "up".
            float edge = move is FocusMove.Up or FocusMove.Down ? _focused.Height / 2f : _focused.Width / 2f;
            if (along <= MathF.Max(1f, edge)) continue;
            // Up and down go to the next row even where its buttons do not line up (labels on the left,
            // buttons on the right); left and right stay in the row.
            float score = along + (move is FocusMove.Up or FocusMove.Down ? 0.5f : 2.5f) * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best < 0) return false;
        _focused = _candidates[best];
        _focusIndex = best;
        return true;
    }

    /// <summary>Asks for a press of the focused button; the host taps <see cref="TakePress"/>'s point. Without a focus the middle button takes it and nothing is pressed.</summary>
    public void Press()
    {
        Visible = true;
        if (!_hasFocus) { if (_candidates.Count > 0) TakeFirst(); return; }
        _pendingPress = _focused.Centre;
    }

    /// <summary>Asks the host to tap a button that need not hold the focus (a screen's back button, for the back key).</summary>
    public void PressAt(Rect button) => _pendingPress = button.Centre;

    /// <summary>The point the host should tap for a requested press, once.</summary>
    public bool TakePress(out Vector2 point)
    {
        point = _pendingPress ?? default;
        bool any = _pendingPress.HasValue;
        _pendingPress = null;
        return any;
    }

    /// <summary>Gathers this frame's candidates and keeps the focus on the button at its place (or the nearest one). The engine calls it after the GUI pass.</summary>
    internal void Refresh()
    {
        _candidates.Clear();
        var screen = _engine.ScreenElements;
        for (int i = 0; i < screen.Count; i++)
            if (screen[i] is ScreenPicture { Pressable: true } p && p.IsShown && InScope(p.Object)) Add(p.ScreenRect);
        var gui = _engine.Gui.DrawList;
        if (Scope is null)
            for (int i = 0; i < gui.Count; i++)
                if (gui[i].Kind == GuiEntryKind.Button) Add(gui[i].Rect);
        var canvas = _engine.UiElements;
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i] is UiButton { Interactable: true } b && b.IsShown && b.ListenerCount > 0 && InScope(b.Object)) Add(b.ScreenRect);
        SortInReadingOrder();

        int width = _engine.Screen.Width, height = _engine.Screen.Height;
        bool resized = (width != _refreshWidth || height != _refreshHeight) && _refreshWidth > 0 && _refreshHeight > 0;
        var (oldWidth, oldHeight, oldCount) = (_refreshWidth, _refreshHeight, _refreshCount);
        (_refreshWidth, _refreshHeight, _refreshCount) = (width, height, _candidates.Count);

        if (!_hasFocus) return;
        if (_candidates.Count == 0) { _hasFocus = false; return; }
        if (resized)
        {
            // A new window size moves every button but keeps the screen: the focus stays on the
            // button that held it (the one that changed the size, say), found by its place in
            // reading order, or where the same screen's layout, stretched to the new size, puts it.
            if (_candidates.Count == oldCount && _focusIndex < oldCount) _focused = _candidates[_focusIndex];
            else
            {
                var stretched = new Vector2(_focused.Centre.X * width / oldWidth, _focused.Centre.Y * height / oldHeight);
                _focusIndex = Nearest(stretched, out _);
                _focused = _candidates[_focusIndex];
            }
            return;
        }
        float now = _engine.Time.RealTime;
        if (now < _settleUntil) { TakeFirst(); return; }
        int nearest = Nearest(_focused.Centre, out float nearestDistance);
        // A button that slides (a panel coming in) is followed; one that went away hands the focus to
        // the middle of what shows now, as a new screen would.
        float far = 0.12f * MathF.Max(_engine.Screen.Width, _engine.Screen.Height);
        if (nearestDistance <= far * far) { _focused = _candidates[nearest]; _focusIndex = nearest; }
        else
        {
            TakeFirst();
            _settleUntil = now + SettleSeconds;
        }
    }

    /// <summary>Forgets the focus (a new scene starts with none).</summary>
    internal void Clear()
    {
        _hasFocus = false;
        _settleUntil = -1;
        _pendingPress = null;
        Locked = null;
        Scope = null;
    }

    private bool InScope(SceneObject o)
    {
        if (Scope is not { } scope) return true;
        for (var at = o; at is not null; at = at.Parent) if (ReferenceEquals(at, scope)) return true;
        return false;
    }

    private void Add(Rect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var c = rect.Centre;
        if (c.X < 0 || c.Y < 0 || c.X >= _engine.Screen.Width || c.Y >= _engine.Screen.Height) return; // slid off screen
        if (Locked is { } lockRect && !lockRect.Contains(c)) return;
        for (int i = 0; i < _candidates.Count; i++)
            if (Vector2.DistanceSquared(_candidates[i].Centre, c) < 4f) return; // one button drawn twice is one candidate
        _candidates.Add(rect);
    }

    // The first focus goes to the button nearest the middle of the screen, where a screen puts its main
    // action (Play, a dialog's answers); of two as near, the first in reading order.
    private void TakeFirst()
    {
        var middle = new Vector2(_engine.Screen.Width / 2f, _engine.Screen.Height / 2f);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.Distance(_candidates[i].Centre, middle);
            if (d < bestDistance - 0.5f) { bestDistance = d; best = i; }
        }
        _focused = _candidates[best];
        _focusIndex = best;
        _hasFocus = true;
    }

    private int Nearest(Vector2 at, out float distanceSquared)
    {
        int nearest = 0;
        distanceSquared = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(_candidates[i].Centre, at);
            if (d < distanceSquared) { distanceSquared = d; nearest = i; }
        }
        return nearest;
    }

    // Top to bottom, then left to right, rows within a few pixels counting as one; insertion sort keeps it allocation-free.
    private void SortInReadingOrder()
    {
        for (int i = 1; i < _candidates.Count; i++)
        {
            var item = _candidates[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _candidates[j])) { _candidates[j + 1] = _candidates[j]; j--; }
            _candidates[j + 1] = item;
        }
    }

    private static bool Before(Rect a, Rect b)
    {
        float dy = a.Centre.Y - b.Centre.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0;
        return a.Centre.X < b.Centre.X;
    }
}
