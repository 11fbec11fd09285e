using System.Collections;
using System.Text.Json;
using Starline.Game.Board;

namespace Starline.Game.Scenes;

/// <summary>
/// The boards of one content folder, in file-name order, each read and checked the first time it is
/// needed and kept from then on. Opening the list only lists the folder, so the map of thousands of
/// levels knows how many there are without reading one. A bad board file stops the game with its one
/// clear message (a <see cref="ContentException"/>) when the board is first needed; the shipped
/// boards are all checked by the level tool's validate command and the content tests.
/// </summary>
public sealed class BoardList : IReadOnlyList<BoardData>
{
    readonly string[] files;
    readonly BoardData?[] boards;
    readonly float[] cameras;

    BoardList(string[] files)
    {
        this.files = files;
        boards = new BoardData?[files.Length];
        cameras = new float[files.Length];
    }

    /// <summary>Lists a folder's board files; a missing, unreadable or empty folder throws its message.</summary>
    public static BoardList Open(string dir)
    {
        if (!Directory.Exists(dir)) throw new ContentException($"{dir}: the folder of boards is missing");
        string[] files;
        try { files = Directory.GetFiles(dir, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{dir}: cannot be read: {e.Message}"); }
        if (files.Length == 0) throw new ContentException($"{dir}: holds no board files");
        Array.Sort(files, StringComparer.Ordinal);
        return new BoardList(files);
    }

    public int Count => files.Length;

    /// <summary>Whether a board has been read yet.</summary>
    public bool IsRead(int index) => Volatile.Read(ref boards[index]) != null;

    /// <summary>Whether a board's camera size has been read yet (with the board or on its own).</summary>
    public bool IsCameraRead(int index) => IsRead(index) || Volatile.Read(ref cameras[index]) > 0;

    public BoardData this[int index]
    {
        get
        {
            var b = Volatile.Read(ref boards[index]);
            if (b != null) return b;
            try { b = BoardValidator.LoadContent(files[index]); }
            catch (BoardFileException e) { throw new ContentException(e.Message); }
            // Two threads may read the same board at once; either copy serves.
            Interlocked.CompareExchange(ref boards[index], b, null);
            return boards[index]!;
        }
    }

    /// <summary>
    /// A board's camera size, read from the top of its file without reading the cells when the board
    /// is not read yet (the level scene wants every level's size, and plays one board). A file whose
    /// camera cannot be read that way is read whole, so its fault is told as usual.
    /// </summary>
    public float Camera(int index)
    {
        if (IsRead(index)) return boards[index]!.Camera;
        float c = Volatile.Read(ref cameras[index]);
        if (c > 0) return c;
        c = ScanCamera(files[index]) ?? this[index].Camera;
        Volatile.Write(ref cameras[index], c);
        return c;
    }

    static float? ScanCamera(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isCamera = reader.ValueTextEquals("camera"u8);
                if (!reader.Read()) return null;
                if (isCamera)
                    return reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var v) && float.IsFinite(v) && v > 0 && v <= BoardData.MaxCamera ? v : null;
                reader.Skip();
            }
        }
        catch (JsonException) { }
        return null;
    }

    public IEnumerator<BoardData> GetEnumerator()
    {
        for (int i = 0; i < files.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
