using System.Buffers.Binary;

namespace Slashfall.Engine.Storage;

/// <summary>
/// Looks at the first bytes of a settings file before SQLite opens it for writing, so that a file
/// which is no database, or some other program's database, is refused without being touched.
/// </summary>
internal static class SettingsFileHeader
{
    private const int HeaderLength = 100;
    private const int ApplicationIdOffset = 68;
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Throws <see cref="UnreadableSettingsException"/> unless the file is empty or an SQLite file that may be ours.</summary>
    public static void Check(string path)
    {
        var header = new byte[HeaderLength];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (file.Length == 0)
            {
                return;
            }

            read = file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        }

        if (read < HeaderLength || !header.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new UnreadableSettingsException("it is not an SQLite database");
        }

        // Zero is allowed: a store killed between its first two commits has not written its id yet.
        var applicationId = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(ApplicationIdOffset));
        if (applicationId != 0 && applicationId != SettingsSchema.ApplicationId)
        {
            throw new UnreadableSettingsException($"it is an SQLite database of another kind (application id {applicationId})");
        }
    }
}
