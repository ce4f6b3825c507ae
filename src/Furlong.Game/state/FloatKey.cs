/*
 * Ties a store name to float access on whatever store the caller passes; Write only sets the
 * value, while WriteAndSave calls Save straight after.
 */
using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>A float key of the game state store.</summary>
public readonly record struct FloatKey(string Name)
{
    public float Read(IStore store) => store.GetFloat(Name);
    public void Write(IStore store, float value) => store.SetFloat(Name, value);
    public void WriteAndSave(IStore store, float value) { store.SetFloat(Name, value); store.Save(); }
    public override string ToString() => Name;
}
