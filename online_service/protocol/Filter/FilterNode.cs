namespace Spherefront.Online.Protocol;

/// <summary>
/// One node of a parsed filter. Evaluation is three-valued, as in SQL: a missing property or a comparison of
/// values that cannot be compared is unknown (null), NOT of unknown is unknown, and only true matches.
/// </summary>
abstract class FilterNode
{
    public abstract bool? Evaluate(Func<string, PropertyValue?> lookup);

    public sealed class And(FilterNode left, FilterNode right) : FilterNode
    {
        public override bool? Evaluate(Func<string, PropertyValue?> lookup)
        {
            bool? l = left.Evaluate(lookup);
            if (l == false) return false;
            bool? r = right.Evaluate(lookup);
            if (r == false) return false;
            return l == true && r == true ? true : null;
        }
    }

    public sealed class Or(FilterNode left, FilterNode right) : FilterNode
    {
        public override bool? Evaluate(Func<string, PropertyValue?> lookup)
        {
            bool? l = left.Evaluate(lookup);
            if (l == true) return true;
            bool? r = right.Evaluate(lookup);
            if (r == true) return true;
            return l == false && r == false ? false : null;
        }
    }

    public sealed class Not(FilterNode inner) : FilterNode
    {
        public override bool? Evaluate(Func<string, PropertyValue?> lookup) => !inner.Evaluate(lookup);
    }

    /// <summary>A property name or a literal on one side of a comparison.</summary>
    public readonly record struct Operand(string? Name, PropertyValue Literal)
    {
        public PropertyValue? Resolve(Func<string, PropertyValue?> lookup) => Name != null ? lookup(Name) : Literal;
    }

    public sealed class Compare(Operand left, FilterTokenKind op, Operand right) : FilterNode
    {
        public override bool? Evaluate(Func<string, PropertyValue?> lookup)
        {
            if (left.Resolve(lookup) is not { IsNull: false } l || right.Resolve(lookup) is not { IsNull: false } r)
                return null;
            int? order = Order(l, r);
            if (order is not int o)
            {
                // Values of other kinds (bools, arrays) only compare for equality, and only with their own kind.
                if (l.Kind != r.Kind) return null;
                return op switch
                {
                    FilterTokenKind.Equal => l.Equals(r),
                    FilterTokenKind.NotEqual => !l.Equals(r),
                    _ => null,
                };
            }
            return op switch
            {
                FilterTokenKind.Equal => o == 0,
                FilterTokenKind.NotEqual => o != 0,
                FilterTokenKind.Less => o < 0,
                FilterTokenKind.LessOrEqual => o <= 0,
                FilterTokenKind.Greater => o > 0,
                FilterTokenKind.GreaterOrEqual => o >= 0,
                _ => null,
            };
        }

        static int? Order(PropertyValue l, PropertyValue r)
        {
            if (l.Kind == PropertyKind.String && r.Kind == PropertyKind.String)
                return Math.Sign(string.CompareOrdinal(l.AsString(), r.AsString()));
            if (!l.IsNumber || !r.IsNumber) return null;
            if (l.Kind is PropertyKind.Int or PropertyKind.Long && r.Kind is PropertyKind.Int or PropertyKind.Long)
                return l.AsLong().CompareTo(r.AsLong());
            double a = l.AsDouble(), b = r.AsDouble();
            if (double.IsNaN(a) || double.IsNaN(b)) return null;
            return a.CompareTo(b);
        }
    }
}
