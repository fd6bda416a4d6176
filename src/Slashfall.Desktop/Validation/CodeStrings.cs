using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Slashfall.Desktop.Validation;

/// <summary>
/// The text literals written in the game's code (the user-string heap of its assemblies): an event
/// name the code sends to machines is one of them, so a machine waiting for an event that no
/// content sends is still answered when the code names it.
/// </summary>
internal static class CodeStrings
{
    public static HashSet<string> Of(IEnumerable<Assembly> assemblies)
    {
        var strings = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            using var stream = File.OpenRead(assembly.Location);
            using var image = new PEReader(stream);
            var metadata = image.GetMetadataReader();
            if (metadata.GetHeapSize(HeapIndex.UserString) <= 1)
            {
                continue;
            }

            for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = metadata.GetNextHandle(handle))
            {
                strings.Add(metadata.GetUserString(handle));
            }
        }

        return strings;
    }
}
