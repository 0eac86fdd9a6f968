using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Sortie.Game.CrossPromo;

/// <summary>
/// Reads the promotion catalogues: the framework's XML reader with document type declarations
/// refused and no resolver, so a catalogue can neither expand entities nor make the game read
/// files or other addresses. Elements are selected by name under the document element.
/// </summary>
internal static class CatalogueXml
{
    private const long MaxCharacters = 1 << 20;

    /// <summary>The parsed document; throws <see cref="XmlException"/> for a malformed one or one with a DTD.</summary>
    public static XDocument Parse(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxCharacters,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    /// <summary>The elements <paramref name="root"/>/<paramref name="name"/> in document order; none when the document element is not <paramref name="root"/>.</summary>
    public static List<XElement> Select(XDocument doc, string root, string name)
    {
        var list = new List<XElement>();
        if (doc.Root is { } top && top.Name.LocalName == root && top.Name.Namespace == XNamespace.None)
            list.AddRange(top.Elements(name));
        return list;
    }

    /// <summary>The whole text of the child <paramref name="name"/>; a missing child stops the reading.</summary>
    public static string ChildText(XElement element, string name) =>
        element.Element(name)?.Value ?? throw new CatalogueException($"<{element.Name}> has no <{name}>");

    /// <summary>
    /// The text of a child used as a name or an address (a bundle id, a media address): white space
    /// around it is the catalogue's layout, trimmed as it is around the ids.
    /// </summary>
    public static string ChildName(XElement element, string name) => ChildText(element, name).Trim();

    /// <summary>The 16-bit "id" attribute (white space and a sign allowed); a missing or bad one stops the reading.</summary>
    public static short Id(XElement element)
    {
        var text = element.Attribute("id")?.Value ?? throw new CatalogueException($"<{element.Name}> has no id");
        if (!short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out short id))
            throw new CatalogueException($"<{element.Name}> id '{text}' is not a 16-bit integer");
        return id;
    }

    /// <summary>An address of a catalogue, made absolute against the catalogue's own address when it is relative.</summary>
    public static string Resolve(string catalogueUrl, string address)
    {
        // On Unix "/media/x.jpg" parses as an absolute file address; here it is a path on the server.
        if (address.Length == 0 || (!address.StartsWith('/') && Uri.TryCreate(address, UriKind.Absolute, out _))) return address;
        return Uri.TryCreate(new Uri(catalogueUrl), address, out var full) ? full.AbsoluteUri : address;
    }
}
