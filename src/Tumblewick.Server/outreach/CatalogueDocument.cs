using System.Text.Json;

namespace Tumblewick.Server.Outreach;

/// <summary>
/// The catalogue document the game downloads: one JSON object whose keys stand in the order the
/// game reads them, every value a string, none missing or null (the game stops reading at a
/// missing key). Picture addresses carry no ".png": the game adds it to fetch a picture and
/// caches the picture under the address's last segment with ".png" added.
/// </summary>
static class CatalogueDocument
{
    public static byte[] Write(Catalogue catalogue, string baseAddress)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            string Picture(string name) => OutreachAddresses.PictureAddress(baseAddress, name);
            json.WriteStartObject();
            json.WriteString("DENY_APPID", catalogue.DenyAppId);
            json.WriteString("RATE", catalogue.Rate);
            json.WriteString("BG_IMG_URL_COL", Picture(PictureNames.Background));
            json.WriteString("GOTIT_IMG_URL", Picture(PictureNames.GotIt));
            json.WriteString("ICONBACK_IMG_URL", Picture(PictureNames.IconBack));
            json.WriteString("MORE_IMG_URL", Picture(PictureNames.More));
            json.WriteString("START_IMG_URL", Picture(PictureNames.Start));
            json.WriteString("X_IMG_URL", Picture(PictureNames.Close));
            json.WriteStartArray("PACKAGE");
            foreach (var game in catalogue.Games)
            {
                json.WriteStartObject();
                json.WriteString("AOS_ALLOW_CONTRY_CODE", game.AndroidAllowCountries);
                json.WriteString("AOS_DENY_CONTRY_CODE", game.AndroidDenyCountries);
                json.WriteString("IOS_ALLOW_CONTRY_CODE", game.IosAllowCountries);
                json.WriteString("AOS_PACKAGE", game.AndroidPackage);
                json.WriteString("iOS_APPID", game.IosAppId);
                json.WriteString("IMG_URL", Picture(game.Picture));
                // an addition the game reads when it is there: the name shown under the icon
                json.WriteString("NAME", game.Name);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
