using System.Text.Json.Nodes;
using KickArena.Content;

namespace KickArena.Tests.Content;

/// <summary>A private copy of the authored content in a temporary folder, with a way to break one field.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Directory.CreateDirectory(Path);
        foreach (var file in System.IO.Directory.GetFiles(ContentDirectory.Default, "*.json"))
        {
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
        }
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kickarena-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(Path, recursive: true);

    /// <summary>Writes a whole file of the copy.</summary>
    public void Write(string file, string text) => File.WriteAllText(System.IO.Path.Combine(Path, file), text);

    /// <summary>
    /// Changes one field of a file: "a.b[2].c=VALUE" sets it to a JSON value, "a.b[2].c-" removes it.
    /// </summary>
    public void Edit(string file, string change)
    {
        var path = System.IO.Path.Combine(Path, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var remove = change.EndsWith('-');
        var split = remove ? change.Length - 1 : change.IndexOf('=', StringComparison.Ordinal);
        var target = change[..split];
        var value = remove ? null : JsonNode.Parse(change[(split + 1)..]);

        // Walk "a.b[2].c" to the parent of the last step.
        var steps = target.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode node = root;
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1])]! : node[steps[i]]!;
        }

        var last = steps[^1];
        if (last.StartsWith('['))
        {
            node[int.Parse(last[1..^1])] = value;
        }
        else if (remove)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            node[last] = value;
        }

        File.WriteAllText(path, root.ToJsonString());
    }
}
