/*
 * Turns the command line into one call of a command's Run, Code or Decode method and hands its
 * return value back as the process exit code. Options are parsed first, and the command word picks
 * the branch. Bad usage takes one path whether it is an unknown word or a UsageException thrown
 * deep inside a command: a message and the help text on standard error, exit code 2.
 */
using Starline.Tools.Levels;

// dotnet run --project tools/Levels -- generate | validate | solve FILE | stats | code FILE | decode CODE
try
{
    // Parsing sits inside the try so that a UsageException raised here ends in the same usage
    // message as one raised by a command.
    var a = new Options(args);
    // A null command counts as a request for help, so it prints to standard output and exits with
    // 0, while an unknown word exits with 2.
    return a.Command switch
    {
        "generate" => GenerateCommand.Run(a),
        "validate" => ValidateCommand.Run(a),
        "solve" => SolveCommand.Run(a),
        "stats" => StatsCommand.Run(a),
        "code" => CodeCommand.Code(a),
        "decode" => CodeCommand.Decode(a),
        "help" or "--help" or "-h" or null => Usage(Console.Out, 0),
        _ => Usage(Console.Error, 2, $"unknown command \"{a.Command}\""),
    };
}
catch (UsageException e)
{
    return Usage(Console.Error, 2, e.Message);
}

// The caller picks the stream and the exit code, which come back unchanged so that a switch arm
// can return the call directly.
static int Usage(TextWriter to, int code, string? problem = null)
{
    if (problem != null) to.WriteLine($"levels: {problem}");
    to.WriteLine("""
        usage: dotnet run --project tools/Levels -- COMMAND [options]

          generate   write generated boards into the content folder: levels from 006 on and the events
                       --seed N       levels seed (events use N + 1); default the shipped seeds
                       --only levels|events
                       --first N      number of the first generated level file (default 6)
                       --count N      make only the first N boards of each series and remove nothing
                                    (for trying things; best with --content DIR)
                       --size WxH --count N --seed S --out DIR
                                    N boards of one size with one solution each, into DIR
          validate   check every board under levels/, events/ and tutorial/; exit 1 at the first bad file
          solve FILE print a winning line of a board, the number of solutions and the solver's effort
                       --cap N        count solutions up to N (default 10)
                       --memo off     without the table of dead states (for comparing)
          code FILE  print the board's code: one short line that opens it with the game's --play
          decode CODE
                     print the board file a code stands for
          stats      a table per board: size, cells, starts, splits, solutions (capped), effort
                       --cap N        count solutions up to N (default 4)
          stats      a table per board with its difficulty score, a summary per galaxy, the curve's
                     rules (exit 3 when one fails) and the curve picture
                       --png FILE|off the picture (default docs/difficulty.png)

          common:    --content DIR  the content folder (default: content/ of the repository around the
                                    working directory)
        """);
    return code;
}
