using System.Globalization;

namespace Quillrush.Server.GameServer.Matchmaking;

/// <summary>
/// The matchmaker's query language, the part the game uses: terms such as
/// <c>+properties.eloRank:&gt;=750</c> (required), <c>-properties.region:eu</c> (excluded) or <c>*</c> (anyone),
/// comparing with <c>&gt;=</c>, <c>&lt;=</c>, <c>&gt;</c>, <c>&lt;</c> or equality. Optional terms (no sign) do not restrict a match.
/// </summary>
public sealed class MatchmakerQuery
{
    private const string PropertyPrefix = "properties.";

    private readonly List<Term> _terms;

    private MatchmakerQuery(List<Term> terms) => _terms = terms;

    /// <exception cref="FormatException">A term outside the supported language.</exception>
    public static MatchmakerQuery Parse(string query)
    {
        var terms = new List<Term>();
        foreach (var raw in query.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (raw == "*")
            {
                continue;
            }

            // A blank stands for "no sign". For +properties.eloRank:>=750 the colon is at index 18
            // of the remaining text, the name is eloRank, the comparison >= and the operand 750.
            var occur = raw[0] is '+' or '-' ? raw[0] : ' ';
            var text = occur == ' ' ? raw : raw[1..];
            var colon = text.IndexOf(':');
            // A colon in last place is refused because the code below reads the first character
            // after it.
            if (!text.StartsWith(PropertyPrefix, StringComparison.Ordinal) || colon < 0 || colon == text.Length - 1)
            {
                throw new FormatException($"unsupported matchmaker query term \"{raw}\"");
            }

            var name = text[PropertyPrefix.Length..colon];
            var condition = text[(colon + 1)..];
            // Two-character operators are tested first; otherwise >=750 would be read as > with
            // the operand =750, which is no number.
            var comparison = condition.StartsWith(">=", StringComparison.Ordinal) ? ">=" : condition.StartsWith("<=", StringComparison.Ordinal) ? "<="
                : condition[0] is '>' or '<' ? condition[..1] : "=";
            var operand = condition[(comparison == "=" ? 0 : comparison.Length)..];
            double? number = double.TryParse(operand, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
            if (comparison != "=" && number is null)
            {
                throw new FormatException($"\"{raw}\" compares with something that is no number");
            }

            terms.Add(new Term(occur, name, comparison, operand, number));
        }

        return new MatchmakerQuery(terms);
    }

    /// <summary>Whether an entry with these properties satisfies every required and excluded term.</summary>
    public bool Accepts(IReadOnlyDictionary<string, double> numeric, IReadOnlyDictionary<string, string> strings) =>
        _terms.Where(t => t.Occur != ' ').All(t => t.Matches(numeric, strings) == (t.Occur == '+'));

    /// <summary>
    /// The range a numeric property must lie in for this query to accept it, from its required comparisons;
    /// unbounded where none limits it. Every entry the query accepts lies inside it.
    /// </summary>
    public (double Low, double High) Bounds(string name)
    {
        var (low, high) = (double.NegativeInfinity, double.PositiveInfinity);
        foreach (var term in _terms.Where(t => t.Occur == '+' && t.Name == name && t.Number is not null))
        {
            var number = term.Number!.Value;
            if (term.Comparison is ">=" or ">" or "=")
            {
                low = Math.Max(low, number);
            }

            if (term.Comparison is "<=" or "<" or "=")
            {
                high = Math.Min(high, number);
            }
        }

        return (low, high);
    }

    private sealed record Term(char Occur, string Name, string Comparison, string Operand, double? Number)
    {
        /// <summary>
        /// A property found in neither dictionary does not match, so it fails a required term but
        /// passes an excluded one.
        /// </summary>
        public bool Matches(IReadOnlyDictionary<string, double> numeric, IReadOnlyDictionary<string, string> strings)
        {
            // A numeric property settles the term without a look at the strings; if Number is
            // null, as for eu, the result is false.
            if (numeric.TryGetValue(Name, out var value))
            {
                return Comparison switch
                {
                    ">=" => value >= Number,
                    "<=" => value <= Number,
                    ">" => value > Number,
                    "<" => value < Number,
                    _ => value == Number,
                };
            }

            return Comparison == "=" && strings.TryGetValue(Name, out var text) && text == Operand;
        }
    }
}
