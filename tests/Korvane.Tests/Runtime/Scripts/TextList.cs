/*
 * Builds list variables for script tests, wrapping each text in its own StringVariable; no texts
 * give an empty list.
 */
using Korvane.Runtime;

namespace Korvane.Tests.Runtime.Scripts;

static class TextList
{
    /// <summary>An authored list variable of text elements.</summary>
    public static ListVariable Of(params string[] texts)
    {
        var list = new ListVariable();
        list.SetValue(texts.Select(text =>
        {
            var element = new StringVariable();
            element.SetValue(text);
            // The cast makes ToList yield a list of ICommonVariable.
            return (ICommonVariable)element;
        }).ToList());
        return list;
    }
}
