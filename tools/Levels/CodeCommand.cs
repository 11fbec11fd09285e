using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>code FILE: the board's code; decode CODE: the board file it stands for, on standard output, once it passes what validate checks.</summary>
static class CodeCommand
{
    public static int Code(Options o)
    {
        if (o.Positional.Count != 1) throw new UsageException("code needs one board file");
        try { Console.WriteLine(BoardCode.Encode(BoardFile.Load(o.Positional[0]))); }
        catch (BoardFileException e) { Console.Error.WriteLine(e.Message); return 1; }
        return 0;
    }

    public static int Decode(Options o)
    {
        if (o.Positional.Count != 1) throw new UsageException("decode needs one board code");
        try { Console.Write(BoardFile.Write(BoardValidator.Decode(o.Positional[0]))); }
        catch (BoardFileException e) { Console.Error.WriteLine(e.Message); return 1; }
        return 0;
    }
}
