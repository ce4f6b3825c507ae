/*
 * Ties a store name to string access on the store the caller passes; Write does not call Save,
 * WriteAndSave does, and IsPresent asks for the key without reading its value.
 */
using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>A string key of the game state store.</summary>
public readonly record struct TextKey(string Name)
{
    public string Read(IStore store) => store.GetString(Name);
    public void Write(IStore store, string value) => store.SetString(Name, value);
    public void WriteAndSave(IStore store, string value) { store.SetString(Name, value); store.Save(); }
    public bool IsPresent(IStore store) => store.HasKey(Name);
    public override string ToString() => Name;
}
