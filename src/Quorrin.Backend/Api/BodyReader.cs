using System.Buffers;

namespace Quorrin.Backend.Api;

/// <summary>Reads a request body into a pooled buffer, refusing anything over the limit before it is all read.</summary>
internal static class BodyReader
{
    /// <summary>The body's bytes in a rented array; hand the array back to <see cref="ArrayPool{T}.Shared"/>.</summary>
    public static async Task<(byte[] Buffer, int Length)> ReadAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength > limit)
            throw new ApiException(TooLarge(limit));
        var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            var total = 0;
            int read;
            // One byte past the limit is enough to know the body is too large.
            while (total <= limit && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(total, limit + 1 - total), context.RequestAborted)) > 0)
                total += read;
            if (total > limit)
                throw new ApiException(TooLarge(limit));
            return (buffer, total);
        }
        catch (BadHttpRequestException)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidRequest, "The request body could not be read"));
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    private static ApiError TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, ApiErrorCode.InvalidRequest, $"The request body is larger than {limit} bytes");
}
