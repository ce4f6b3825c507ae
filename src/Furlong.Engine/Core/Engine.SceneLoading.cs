namespace Furlong.Engine;

// Scene loading: everything but the survivors is destroyed, the builder runs with awakening held
// back, and then the new objects awaken in creation order.
public sealed partial class Engine
{
    private readonly List<UiElement> _survivingUi = new();
    private bool _building;

    private void LoadSceneNow(int index)
    {
        // By index over the objects that exist now: a behaviour being destroyed may create objects.
        for (int i = 0, count = _objects.Count; i < count; i++)
        {
            var o = _objects[i];
            if (o.Parent is null && !o.SurvivesSceneLoads && !o.IsDestroyed) DestroyNow(o);
        }
        PurgeDestroyed();
        _pendingDestroy.Clear();
        Gui.Clear();
        Focus.Clear();
        _pressedButton = null;

        int firstNew = _objects.Count;
        _building = true;
        Scenes.MarkBuilding(index);
        try { Scenes.BuilderAt(index)(this); }
        finally { _building = false; }
        Scenes.MarkLoaded(index);
        KeepSurvivingCanvasesOnTop();
        for (int i = firstNew; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) Awaken(o);
        }
    }

    /// <summary>
    /// Canvas elements that outlive a scene load (popups meant to cover any screen) stay drawn over, and
    /// hit before, the canvas of the scene that has just been built, as an overlay canvas would.
    /// </summary>
    private void KeepSurvivingCanvasesOnTop()
    {
        int write = 0;
        _survivingUi.Clear();
        for (int i = 0; i < _uiElements.Count; i++)
        {
            var u = _uiElements[i];
            if (RootOf(u.Object).SurvivesSceneLoads) _survivingUi.Add(u);
            else _uiElements[write++] = u;
        }
        for (int i = 0; i < _survivingUi.Count; i++) _uiElements[write++] = _survivingUi[i];
        _survivingUi.Clear();
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent is { } parent) o = parent;
        return o;
    }
}
