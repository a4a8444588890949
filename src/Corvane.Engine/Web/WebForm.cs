/*
 * Gathers text fields and files in two lists and turns them into a request body when WebRequest
 * calls ToContent at sending. A repeated name adds another entry rather than replacing the first.
 */
namespace Corvane.Engine.Web;

/// <summary>
/// Fields of a form to post. Text fields alone are sent URL-encoded; once a file is added the form goes as multipart
/// form data.
/// </summary>
[Script]
public sealed class WebForm
{
    private readonly List<(string Name, string Value)> fields = [];
    private readonly List<(string Name, byte[] Bytes, string FileName, string MimeType)> files = [];

    [Script]
    public WebForm()
    {
    }

    public bool HasFiles => files.Count > 0;

    [Script]
    public WebForm AddField(string name, string value)
    {
        fields.Add((name, value));
        return this;
    }

    /// <summary>
    /// The invariant culture keeps the minus sign the same on every machine.
    /// </summary>
    [Script]
    public WebForm AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Script]
    public WebForm AddBinaryData(string name, byte[] bytes, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        // The array is kept, not copied, so a change to it before sending changes what is sent.
        files.Add((name, bytes, fileName, mimeType));
        return this;
    }

    internal HttpContent ToContent()
    {
        if (!HasFiles)
            return new FormUrlEncodedContent(fields.Select(static f => new KeyValuePair<string, string>(f.Name, f.Value)));

        var content = new MultipartFormDataContent();
        // Fields come before files, whatever the order of the calls that added them.
        foreach (var (name, value) in fields)
            content.Add(new StringContent(value), name);
        foreach (var (name, bytes, fileName, mimeType) in files)
        {
            var part = new ByteArrayContent(bytes);
            // Takes a bare type such as "image/png", without parameters such as a charset.
            part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(mimeType);
            content.Add(part, name, fileName);
        }

        return content;
    }
}
