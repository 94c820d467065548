using System.Text.Json;
using Crewfall.Platform.Storage;

namespace Crewfall.Content.Data;

/// <summary>
/// Reads an authored JSON data file into a <see cref="DataNode"/> for its top-level object.
/// Every failure is a <see cref="DataFileException"/> that names the file by the display path
/// the caller gives (e.g. <c>data/station.json</c>), never by where it happens to sit on disk.
/// Files are strict JSON: no comments, no trailing commas.
/// </summary>
public static class DataFile
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    /// <summary>The largest data file read; the shipped ones are a small part of it.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads and parses the file at <paramref name="path"/>.</summary>
    /// <exception cref="DataFileException">The file is missing, a folder, not a regular file, too large or unreadable, is not JSON, or is not a JSON object.</exception>
    public static DataNode Load(string path, string displayPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(displayPath);
        string text;
        try
        {
            // Only a regular file, and never more than the limit whatever length it claims: a
            // named pipe or a device in its place is refused at once.
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw DataFileException.NotFound(displayPath);
        }
        catch (FileRefusedException e)
        {
            throw new DataFileException(displayPath, null, null, e.Reason, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(displayPath, null, null, "could not be read: " + e.Message, e);
        }
        return Parse(text, displayPath);
    }

    /// <summary>Parses <paramref name="json"/> as the contents of <paramref name="displayPath"/>.</summary>
    /// <exception cref="DataFileException">The text is not JSON, or is not a JSON object.</exception>
    public static DataNode Parse(string json, string displayPath)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(displayPath);
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, s_options);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line && e.BytePositionInLine is long column
                ? $" at line {line + 1}, column {column + 1}"
                : "";
            throw new DataFileException(displayPath, null, null, $"not valid JSON{where}: {ReaderReason(e)}", e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new DataFileException(displayPath, null, null,
                $"must hold a JSON object at the top level (got {DataFormat.Describe(root)})");
        }
        return DataNode.Root(displayPath, root);
    }

    // The reader appends its own "LineNumber: .. | BytePositionInLine: .." (and sometimes "Path: ..");
    // the message already says where, in people's terms.
    private static string ReaderReason(JsonException e)
    {
        string message = e.Message;
        int cut = message.Length;
        foreach (string marker in new[] { " Path:", " LineNumber:" })
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut) cut = at;
        }
        string reason = message[..cut].Trim();
        // The reader quotes the text it stopped at, which can be a long stretch of the file running
        // over several lines; the line and column already say where it is.
        if (reason.StartsWith('\''))
        {
            int end = reason.IndexOf("' is ", 1, StringComparison.Ordinal);
            if (end > 0)
            {
                ReadOnlySpan<char> quoted = reason.AsSpan(1, end - 1);
                bool plain = quoted.Length <= 12 && !quoted.ContainsAny(['\r', '\n', '\t']);
                if (!plain) reason = "the text there" + reason[(end + 1)..];
            }
        }
        reason = reason.ReplaceLineEndings(" ");
        return reason.Length == 0 ? "the reader gave no reason" : reason;
    }
}
