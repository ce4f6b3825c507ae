/*
 * Moves the menu focus over a small screen of buttons and finds out where it is by pressing it.
 * Grid builds the screen, sends the focus's press back in as a host click and gathers the names of
 * what was pressed in one shared list, whether it came from a canvas listener, the GUI pass or the
 * picture's watcher. The tests make moves, then hide, slide, lock out or scope buttons, and
 * compare the name pressed last. Since asking for the name presses the button, it also adds to
 * that list, which matters to a test that counts presses.
 */
using System.Numerics;

namespace Furlong.Engine.Tests;

public class MenuFocusTests
{
    /// <summary>
    /// A menu as a player sees it: a 2 x 2 grid of canvas buttons, a GUI button drawn anew every pass
    /// below them, a pressable picture on the right and a hidden canvas button. Every press is recorded by name.
    /// </summary>
    private sealed class Grid
    {
        public readonly List<string> Pressed = new();
        public readonly TestWorld World;

        public Grid()
        {
            World = TestWorld.Started(e =>
            {
                // Fixes the pixel distances: the middle is (640, 360), and BottomRight's anchor at
                // (768, 324) is about 133 pixels from it, nearer than that of any other active
                // canvas button.
                e.Screen.SetSize(1280, 720);
                Button(e, "TopLeft", new Vector2(0.3f, 0.2f));
                Button(e, "TopRight", new Vector2(0.6f, 0.2f));
                Button(e, "BottomLeft", new Vector2(0.3f, 0.45f));
                Button(e, "BottomRight", new Vector2(0.6f, 0.45f));
                // Switched off at once, though its anchor lies between the two rows, where a focus
                // that ignored activity could pick it up.
                Button(e, "Hidden", new Vector2(0.45f, 0.3f)).Object.SetActive(false);
                var picture = e.CreateObject("Side").AddComponent<ScreenPicture>();
                picture.Transform.Position = new Vector3(0.9f, 0.45f, 0);
                // Offsets from the picture's position: 40 pixels to every side, an 80 pixel
                // square.
                picture.Inset = new Rect(-40, -40, 80, 80);
                picture.Pressable = true;
                // The picture gets no listener here, so a separate behaviour tests the pointer
                // against it and records the press.
                e.CreateObject("Side watcher").AddComponent<PictureTap>().Setup(picture, Pressed);
                e.CreateObject("Gui").AddComponent<GuiRow>().Pressed = Pressed;
            });
            // The GUI button comes into being in a GUI pass, so frames must run before the focus
            // can count it among its candidates.
            World.Host.Step(2);
        }

        private UiButton Button(Engine e, string name, Vector2 anchor)
        {
            var b = e.CreateObject(name).AddComponent<UiButton>();
            b.Anchor = anchor;
            b.Size = new Vector2(200, 80);
            b.AddListener(() => Pressed.Add(name));
            return b;
        }

        public MenuFocus Focus => World.Engine.Focus;

        /// <summary>Presses the focused button the way the desktop does: a tap on the point the focus hands over.</summary>
        public void PressFocused()
        {
            // Press alone clicks nothing; it leaves a point that TakePress hands over, and the
            // click goes through the host like a player's tap. The frames after it let the buttons
            // react.
            Focus.Press();
            Assert.True(Focus.TakePress(out var at));
            World.Host.Click(at);
            World.Host.Step(2);
        }

        /// <summary>
        /// Presses the focused button and returns the last name recorded. If the click hit nothing,
        /// that is the name of an earlier press, or an exception when the list is still empty.
        /// </summary>
        public string FocusedName()
        {
            PressFocused();
            return Pressed[^1];
        }
    }

    private sealed class GuiRow : Behaviour
    {
        /// <summary>
        /// Replaced by the grid's own list when the scene is built, so GUI presses land beside the
        /// others.
        /// </summary>
        public List<string> Pressed = new();
        protected override void OnGui()
        {
            // At 1280 x 720 the left top corner is (384, 540), which puts the button under the
            // left column and below both rows.
            if (Gui.Button(new Rect(Screen.Width * 0.3f, Screen.Height * 0.75f, 300, 70), "Back")) Pressed.Add("Back");
        }
    }

    private sealed class PictureTap : Behaviour
    {
        private ScreenPicture _picture = null!;
        private List<string> _pressed = null!;
        public void Setup(ScreenPicture picture, List<string> pressed) { _picture = picture; _pressed = pressed; }
        protected override void OnFrame()
        {
            if (Input.PointerWentDown && _picture.HitTest(Input.PointerPosition)) _pressed.Add("Side");
        }
    }

    [Fact]
    public void The_first_move_focuses_the_button_nearest_the_middle_and_nothing_is_pressed()
    {
        var grid = new Grid();
        Assert.Null(grid.Focus.Focused);
        Assert.False(grid.Focus.Visible);
        // With nothing focused the direction does not count: the first move just takes the middle
        // button.
        Assert.True(grid.Focus.Move(FocusMove.Down));
        Assert.True(grid.Focus.Visible);
        Assert.Empty(grid.Pressed);
        Assert.Equal("BottomRight", grid.FocusedName());
        Assert.Equal(6, grid.Focus.Candidates.Count); // four buttons, the picture, the GUI button; not the hidden one
    }

    [Theory]
    [InlineData(new[] { FocusMove.Right }, "TopRight")]
    [InlineData(new[] { FocusMove.Down }, "BottomLeft")]
    [InlineData(new[] { FocusMove.Right, FocusMove.Down }, "BottomRight")]
    [InlineData(new[] { FocusMove.Right, FocusMove.Down, FocusMove.Left }, "BottomLeft")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Up }, "TopLeft")]
    [InlineData(new[] { FocusMove.Right, FocusMove.Down, FocusMove.Right }, "Side")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Down }, "Back")]
    [InlineData(new[] { FocusMove.Up, FocusMove.Left }, "TopLeft")] // nothing above or left: the focus stays
    public void Moves_follow_the_layout(FocusMove[] moves, string expected)
    {
        // Brings the focus to a known start: the first move takes BottomRight, Up leads to
        // TopRight and Left to TopLeft. The moves of the row then begin there, so Right, Down,
        // Left passes TopRight and BottomRight and ends on BottomLeft.
        var grid = new Grid();
        grid.Focus.Move(FocusMove.Down); // takes the middle button
        grid.Focus.Move(FocusMove.Up);
        grid.Focus.Move(FocusMove.Left);
        Assert.Equal("TopLeft", grid.FocusedName());
        foreach (var m in moves) { grid.Focus.Move(m); grid.World.Host.Step(); }
        Assert.Equal(expected, grid.FocusedName());
    }

    [Fact]
    public void The_focus_stays_on_a_gui_button_that_is_drawn_anew_every_pass()
    {
        var grid = new Grid();
        grid.Focus.Move(FocusMove.Down);
        // From BottomRight, taken by the first move, the next button down is Back.
        grid.Focus.Move(FocusMove.Down);
        grid.World.Host.Step(30);
        Assert.Equal("Back", grid.FocusedName());
        Assert.Equal("Back", grid.FocusedName()); // pressed twice, still there
        // Two calls of FocusedName made two presses, so neither press was lost or doubled by the
        // redrawing.
        Assert.Equal(2, grid.Pressed.Count);
    }

    [Fact]
    public void A_hidden_or_locked_out_button_never_takes_the_focus()
    {
        var grid = new Grid();
        var e = grid.World.Engine;
        // Covers y from 0 to 252. The top row, anchored at 144, is inside and the bottom row,
        // anchored at 324, is outside.
        grid.Focus.Locked = new Rect(0, 0, 1280, 0.35f * 720); // a dialog over the top row only
        grid.World.Host.Step();
        grid.Focus.Move(FocusMove.Down);
        // The first move took TopRight, the nearer of the two allowed buttons to the middle; below
        // it everything is locked out, so the move answers false and the focus stays for the move
        // left.
        Assert.False(grid.Focus.Move(FocusMove.Down));
        grid.Focus.Move(FocusMove.Left);
        Assert.Equal("TopLeft", grid.FocusedName());
        grid.Focus.Locked = null;
        grid.World.Host.Step();
        Assert.True(grid.Focus.Move(FocusMove.Down));
        Assert.Equal("BottomLeft", grid.FocusedName());
        Assert.DoesNotContain("Hidden", grid.Pressed);
        Assert.False(e.FindObjectIncludingInactive("Hidden")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_button_that_slides_keeps_the_focus_and_one_that_goes_away_hands_it_to_the_middle()
    {
        var grid = new Grid();
        grid.Focus.Move(FocusMove.Down);
        grid.Focus.Move(FocusMove.Up);
        grid.Focus.Move(FocusMove.Left); // top left
        var topLeft = grid.World.Engine.FindObject("TopLeft")!.GetComponent<UiButton>()!;
        // Ten frames of 6 pixels shift the button by 60, from 384 to 444, still left of TopRight
        // at 768.
        for (int i = 0; i < 10; i++) { topLeft.Offset += new Vector2(6, 0); grid.World.Host.Step(); }
        Assert.Equal("TopLeft", grid.FocusedName());

        topLeft.Object.SetActive(false);
        grid.World.Host.Step();
        // With its button gone the focus needs no move: one frame later it is on the button
        // nearest the middle.
        Assert.Equal("BottomRight", grid.FocusedName());
    }

    [Fact]
    public void When_a_screen_gives_way_to_one_that_slides_in_the_focus_lands_on_the_new_screens_middle_button()
    {
        var grid = new Grid();
        grid.Focus.Move(FocusMove.Up);
        grid.Focus.Move(FocusMove.Left); // top left, the button the player presses
        var incoming = grid.World.Engine.CreateObject("Incoming").AddComponent<UiButton>();
        incoming.Anchor = new Vector2(0.5f, 0.5f);
        incoming.Size = new Vector2(200, 80);
        // The anchor is at x = 640, so the button starts at -560. Thirty frames of 40 pixels bring
        // the offset back to 0 and the button to the exact middle.
        incoming.Offset = new Vector2(-1200, 0); // still off the screen's left edge
        incoming.AddListener(() => grid.Pressed.Add("Incoming"));
        foreach (var name in new[] { "TopLeft", "TopRight", "BottomLeft", "BottomRight" })
            grid.World.Engine.FindObject(name)!.SetActive(false);
        // The new panel slides in over half a second while the Back button and the side picture stay.
        for (int i = 0; i < 30; i++) { incoming.Offset += new Vector2(40, 0); grid.World.Host.Step(); }
        // Back and Side stayed active all along and could have taken the focus while the new
        // button was still outside.
        Assert.Equal("Incoming", grid.FocusedName());
    }

    [Fact]
    public void With_a_scope_only_the_buttons_under_it_take_the_focus()
    {
        var grid = new Grid();
        grid.Focus.Scope = grid.World.Engine.FindObject("BottomLeft");
        grid.World.Host.Step();
        // The scope object carries the button itself, so "under it" includes the object and not
        // just its children.
        Assert.Single(grid.Focus.Candidates); // not the other buttons, the picture or the GUI button
        grid.Focus.Move(FocusMove.Right);
        // The first move took the one candidate, and there is nowhere further to go.
        Assert.False(grid.Focus.Move(FocusMove.Right));
        Assert.Equal("BottomLeft", grid.FocusedName());
        grid.Focus.Scope = null;
        grid.World.Host.Step();
        Assert.Equal(6, grid.Focus.Candidates.Count);
    }
}
