using System.Xml;
using System.Xml.Linq;

namespace Velmorra.Game.Level;

/// <summary>
/// Reads "save.xml" element by element. Our file is flat ("gen", its children, their text), so
/// anything nested deeper is not ours: it is refused as soon as the reader gets there, rather
/// than built into a tree first (a file of a few hundred thousand nested elements would hold
/// the level's start for as long as that takes).
/// </summary>
internal static class SaveFileReader
{
    /// <summary>"gen" is depth 0, its children 1; no element of our files lies deeper.</summary>
    public const int MaxDepth = 1;

    // A level's save is a few kilobytes; anything far bigger is not ours to read.
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static XElement Read(string file)
    {
        // A FIFO or a device in its place would hold the level's start for ever.
        if (!Velmorra.Engine.Persistence.BoundedFile.IsRegularFile(file))
        {
            throw new SaveFileException("it is not a regular file");
        }

        if (new FileInfo(file).Length > MaxFileBytes)
        {
            throw new SaveFileException($"larger than {MaxFileBytes} bytes");
        }

        // Outside input: no document type, no entities, nothing fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
        using var reader = XmlReader.Create(file, settings);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != SaveGameManager.RootElement || reader.NamespaceURI.Length != 0)
        {
            throw new SaveFileException($"the root element is not \"{SaveGameManager.RootElement}\"");
        }

        var root = new XElement(SaveGameManager.RootElement);
        if (reader.IsEmptyElement)
        {
            return root;
        }

        XElement? current = null;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element && reader.Depth > MaxDepth)
            {
                throw new SaveFileException($"elements nested deeper than a save file has (line {LineOf(reader)})");
            }

            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    current = ReadElement(reader);
                    root.Add(current);
                    if (reader.IsEmptyElement)
                    {
                        current = null;
                    }

                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace:
                    // Text belongs to the child it is in ("lifes"); text of "gen" itself means nothing.
                    current?.Add(new XText(reader.Value));
                    break;
                case XmlNodeType.EndElement:
                    current = null;
                    break;
            }
        }

        return root;
    }

    private static XElement ReadElement(XmlReader reader)
    {
        var e = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
        while (reader.MoveToNextAttribute())
        {
            // Namespace declarations are the reader's business, not values of ours.
            if (reader.NamespaceURI == XNamespace.Xmlns.NamespaceName)
            {
                continue;
            }

            e.SetAttributeValue(XName.Get(reader.LocalName, reader.NamespaceURI), reader.Value);
        }

        reader.MoveToElement();
        return e;
    }

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo info ? info.LineNumber : 0;
}
