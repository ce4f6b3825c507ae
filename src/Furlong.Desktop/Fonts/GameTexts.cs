using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Furlong.Desktop.Fonts;

/// <summary>
/// The texts the game can show, gathered once at start so the glyph atlas holds their characters
/// from the first frame: every string written in the game's own code, and text resources such as
/// the string table.
/// </summary>
public static class GameTexts
{
    /// <summary>The string literals compiled into an assembly (its user-string heap); empty when it cannot be read.</summary>
    public static IReadOnlyList<string> LiteralsOf(Assembly assembly)
    {
        var list = new List<string>();
        try
        {
            if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return list;
            using var stream = File.OpenRead(assembly.Location);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return list;
            var reader = pe.GetMetadataReader();
            if (reader.GetHeapSize(HeapIndex.UserString) <= 1) return list;
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                list.Add(reader.GetUserString(handle));
                handle = reader.GetNextHandle(handle);
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The atlas still grows as texts appear; only the first frame of a text may lack a glyph.
        }
        return list;
    }
}
