using System.Text.Json;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Content;

/// <summary>
/// Resource folders: every record of one type stored under "resources/&lt;Folder&gt;/" (subfolders
/// included), each a JSON object of field values, in ordinal order of their paths. A record that
/// does not read is skipped with an error naming its file and field; the others still load.
/// Records are shared data: loading a folder again gives a new array of the same record objects,
/// so changes made to them at run time are seen by every holder.
/// </summary>
public sealed partial class ContentFolder
{
    public const string ResourcesDirectory = "resources";

    private readonly Dictionary<(Type Type, string Folder), Array> _records = [];

    /// <summary>All records of <typeparamref name="T"/> in resource folder <paramref name="folder"/>; empty when the folder is missing or empty.</summary>
    public T[] LoadAll<T>(string folder)
        where T : class, new()
    {
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            throw new ArgumentException($"{typeof(T).Name} is a scene type; records are plain data classes", nameof(folder));
        }

        lock (_gate)
        {
            if (_records.TryGetValue((typeof(T), folder), out var cached))
            {
                return [.. (T[])cached];
            }
        }

        var records = ReadRecords<T>(folder);
        lock (_gate)
        {
            // Another thread may have read the folder meanwhile; its records win so that there is one set.
            if (!_records.TryAdd((typeof(T), folder), records))
            {
                records = (T[])_records[(typeof(T), folder)];
            }
        }

        return [.. records];
    }

    private T[] ReadRecords<T>(string folder)
        where T : class, new()
    {
        if (!ContentNames.IsValid(folder))
        {
            Log.Error($"{ResourcesDirectory}/{folder}: {ContentNames.Problem(folder, "resource folder")}");
            return [];
        }

        var directory = FullPath($"{ResourcesDirectory}/{folder}");
        if (!Directory.Exists(directory))
        {
            return [];
        }

        var files = Directory.EnumerateFiles(directory, "*.json", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

        var records = new List<T>(files.Count);
        foreach (var file in files)
        {
            if (ReadRecord<T>(file) is { } record)
            {
                records.Add(record);
            }
        }

        return [.. records];
    }

    private T? ReadRecord<T>(string file)
        where T : class, new()
    {
        try
        {
            var json = JsonText.Parse(File.ReadAllText(FullPath(file)), file);
            var context = new ReadContext(file, null, this);
            if (json.ValueKind != JsonValueKind.Object)
            {
                throw ValueReader.Expected(context, "$", $"an object of {typeof(T).Name} fields", json);
            }

            var record = new T();
            ValueReader.Populate(record, json, "$", context);
            return record;
        }
        catch (ContentException e)
        {
            Log.Error($"{e.Error}; record skipped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: could not read: {e.Message}; record skipped");
        }

        return null;
    }
}
