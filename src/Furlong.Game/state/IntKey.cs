using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>An int key of the game state store.</summary>
public readonly record struct IntKey(string Name)
{
    public int Read(IStore store) => store.GetInt(Name);
    public int Read(IStore store, int whenAbsent) => store.GetInt(Name, whenAbsent);
    public void Write(IStore store, int value) => store.SetInt(Name, value);
    /// <summary>Writes and saves at once, for the values that must survive a crash or a kill.</summary>
    public void WriteAndSave(IStore store, int value) { store.SetInt(Name, value); store.Save(); }
    public override string ToString() => Name;
}
