namespace UDM;

/// <summary>Shorthands over <see cref="IContainer"/> for what pages often need.</summary>
public static class ContainerExtensions
{
    /// <summary>A label whose text is read from <paramref name="textGetter"/> every frame while shown.</summary>
    public static ILabel Label(this IContainer container, Func<string?> textGetter)
    {
        var label = container.Label("");
        if (label is not DefaultLabel view) throw new InvalidOperationException($"{label.GetType().Name} cannot follow a text getter");
        return view.SetText(textGetter);
    }
}
