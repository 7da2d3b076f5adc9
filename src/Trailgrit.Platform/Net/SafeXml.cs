using System.Text;
using System.Xml;

namespace Trailgrit.Platform.Net;

/// <summary>
/// Reads XML from the network into a small element tree: no DTDs (so no entities, internal or
/// external), no resolver (so the parser never opens a file or an address), a cap on the document's
/// length and on how deep elements nest. Attributes, comments and processing instructions are dropped;
/// elements and their text are kept.
/// </summary>
public static class SafeXml
{
    /// <summary>Deeper documents are refused; feeds of ours nest three or four levels.</summary>
    public const int MaximumDepth = 64;

    /// <summary>Longer documents are refused, in characters.</summary>
    public const long MaximumCharacters = 1024 * 1024;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaximumCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    /// <summary>Parses a document; false with the reason when it is not one we read.</summary>
    public static bool TryParse(string text, out SafeXmlElement root, out string problem)
    {
        root = SafeXmlElement.Empty;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            root = Read(reader);
            problem = "";
            return true;
        }
        catch (XmlException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Builds the tree without recursion, so the depth limit is the only thing depth costs.</summary>
    private static SafeXmlElement Read(XmlReader reader)
    {
        var open = new Stack<SafeXmlElement>();
        SafeXmlElement? root = null;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (open.Count >= MaximumDepth)
                        throw new XmlException($"elements nest deeper than {MaximumDepth} levels", null, LineOf(reader), 0);
                    var element = new SafeXmlElement(reader.Name);
                    if (open.TryPeek(out var parent))
                        parent.Add(element);
                    else
                        root = element;
                    if (!reader.IsEmptyElement)
                        open.Push(element);
                    break;
                case XmlNodeType.EndElement:
                    open.Pop();
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    if (open.TryPeek(out var holder))
                        holder.Add(reader.Value);
                    break;
            }
        }
        return root ?? throw new XmlException("the document has no root element");
    }

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo info ? info.LineNumber : 0;
}

/// <summary>An element of a <see cref="SafeXml"/> document: its name, its child elements and its text, in document order.</summary>
public sealed class SafeXmlElement
{
    internal static readonly SafeXmlElement Empty = new("");

    // Child elements and text pieces in the order they stood.
    private readonly List<object> _content = new();

    internal SafeXmlElement(string name) => Name = name;

    /// <summary>The element's qualified name as written, prefix included.</summary>
    public string Name { get; }

    public IEnumerable<SafeXmlElement> Children => _content.OfType<SafeXmlElement>();

    /// <summary>All the text inside, child elements' text included, unchanged (no trimming).</summary>
    public string InnerText
    {
        get
        {
            var text = new StringBuilder();
            var pending = new Stack<IEnumerator<object>>();
            pending.Push(_content.GetEnumerator());
            while (pending.TryPeek(out var at))
            {
                if (!at.MoveNext())
                {
                    pending.Pop();
                    continue;
                }
                if (at.Current is string piece)
                    text.Append(piece);
                else
                    pending.Push(((SafeXmlElement)at.Current)._content.GetEnumerator());
            }
            return text.ToString();
        }
    }

    /// <summary>The first child element with this exact name, or null.</summary>
    public SafeXmlElement? FirstChild(string name) => Children.FirstOrDefault(c => c.Name == name);

    /// <summary>This element and every element under it with this exact name, at any depth, in document order.</summary>
    public List<SafeXmlElement> GetElementsByTagName(string name)
    {
        var found = new List<SafeXmlElement>();
        var pending = new Stack<SafeXmlElement>();
        pending.Push(this);
        while (pending.TryPop(out var element))
        {
            if (element.Name == name)
                found.Add(element);
            var children = element.Children.ToList();
            for (var i = children.Count - 1; i >= 0; i--)
                pending.Push(children[i]);
        }
        return found;
    }

    internal void Add(object content) => _content.Add(content);
}
