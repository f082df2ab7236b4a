using Microsoft.AspNetCore.Http;

namespace Velto.House.Hosting;

/// <summary>
/// Reads a request's form so that a form the house cannot read (a body that is no form at all, a
/// NUL byte in a value, a key over the reader's limit, multipart without a boundary or with a
/// broken body) is refused as bad input:
/// a <see cref="BadHttpRequestException"/>, which every listener answers with a 4xx and one log line.
/// </summary>
public static class HouseForms
{
    public const string NotAFormText = "expected a form (application/x-www-form-urlencoded or multipart/form-data)";

    public static async Task<IFormCollection> ReadAsync(HttpContext http)
    {
        // The reader throws a plain InvalidOperationException on any other content type.
        if (!http.Request.HasFormContentType) throw new BadHttpRequestException(NotAFormText, StatusCodes.Status415UnsupportedMediaType);
        try
        {
            return await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException)
        {
            // Kestrel's own verdict (body too large, broken chunked encoding) keeps its status code.
            throw;
        }
        catch (InvalidDataException e)
        {
            throw new BadHttpRequestException(e.Message, StatusCodes.Status400BadRequest, e);
        }
        catch (IOException e) when (!http.RequestAborted.IsCancellationRequested)
        {
            throw new BadHttpRequestException("Unreadable form body.", StatusCodes.Status400BadRequest, e);
        }
    }
}
