using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Busline.Package;

/// <summary>A macOS property list in its XML form, of the kinds an application bundle's Info.plist uses: strings,
/// booleans and integers in one dictionary.</summary>
public static class PropertyList
{
    /// <summary>The XML text of a dictionary, its keys in the order given.</summary>
    public static string Write(IEnumerable<(string Key, object Value)> entries)
    {
        var dict = new XElement("dict");
        foreach (var (key, value) in entries)
        {
            dict.Add(new XElement("key", key));
            dict.Add(value switch
            {
                string s => new XElement("string", s),
                bool b => new XElement(b ? "true" : "false"),
                int i => new XElement("integer", i.ToString(CultureInfo.InvariantCulture)),
                _ => throw new ArgumentException($"{key}: a {value.GetType().Name} has no property list form"),
            });
        }
        var doc = new XDocument(new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"), dict));
        using var text = new Utf8StringWriter();
        doc.Save(text);
        return text + "\n";
    }

    /// <summary>Reads the top dictionary of an XML property list (its document type is not fetched); throws
    /// <see cref="InvalidDataException"/> when the text is not one.</summary>
    public static Dictionary<string, object> Read(string xml)
    {
        XDocument doc;
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"not XML: {e.Message}");
        }
        var dict = doc.Root is { Name.LocalName: "plist" } root ? root.Element("dict") : null;
        if (dict == null) throw new InvalidDataException("no plist dictionary");
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var items = dict.Elements().ToList();
        for (int i = 0; i + 1 < items.Count; i += 2)
        {
            if (items[i].Name != "key") throw new InvalidDataException($"expected a key, found <{items[i].Name}>");
            var v = items[i + 1];
            result[items[i].Value] = v.Name.LocalName switch
            {
                "string" => v.Value,
                "true" => true,
                "false" => false,
                "integer" => int.Parse(v.Value, CultureInfo.InvariantCulture),
                _ => v.ToString(),
            };
        }
        return result;
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public override System.Text.Encoding Encoding => new System.Text.UTF8Encoding(false);
    }
}
