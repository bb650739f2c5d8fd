/*
 * Uses reflection to hold this assembly's own test methods to the naming style, listing each
 * offender as Type.Method.
 */
using System.Reflection;

namespace Overtime.Tests.Layering;

public class TestNamingTests
{
    [Fact]
    public void Test_names_are_sentences_with_underscores_between_the_words()
    {
        // TheoryAttribute derives from FactAttribute, so theories are checked as well.
        var wrong = typeof(TestNamingTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any())
            .Select(m => m.DeclaringType!.Name + "." + m.Name)
            .Where(n => IsRunTogether(n[(n.IndexOf('.', StringComparison.Ordinal) + 1)..]))
            .Order(StringComparer.Ordinal)
            .ToList();

        // "Every_order_of_the_chain_ends_where_it_should", not "EveryOrderOfTheChainEndsWhereItShould".
        Assert.Empty(wrong);
    }

    /// <summary>
    /// A capital after the first letter marks joined words; a single word such as "Starts" passes
    /// without an underscore.
    /// </summary>
    private static bool IsRunTogether(string name) => !name.Contains('_', StringComparison.Ordinal) && name.Skip(1).Any(char.IsUpper);
}
