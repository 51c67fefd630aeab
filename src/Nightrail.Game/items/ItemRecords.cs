/*
 * Builds the item database with two records, fuel can and scrap, each carrying its carry limit,
 * slot template, type and player texts. ItemPlacer looks a record up by id when it places a pickup
 * and copies its type, so a placement's id has to match one here; with no match the pickup counts
 * as NotImportant.
 */
namespace Nightrail.Game;

/// <summary>The level's item records; texts in English, Spanish, Russian and Portuguese.</summary>
public static class ItemRecords
{
    /// <summary>
    /// Each call returns a new database. The braces after listaObjetos add to the list the database
    /// already holds; they do not assign a new one.
    /// </summary>
    public static DataBaseInventory Build(Template? fuelSlot, Template? scrapSlot) => new()
    {
        listaObjetos =
        {
            new Item
            {
                // The 20 L in the description is plain text, not computed from max.
                name = "fuel can", id = DataBaseInventory.FuelCan, max = 2, PackIv = fuelSlot, type = TypeObject.Important,
                enoughText = ["You cannot carry more fuel", "No puedes llevar más combustible", "Больше топлива не унести", "Você não pode carregar mais combustível"],
                pickupText = ["took a fuel can", "cogió un bidón de combustible", "взял канистру", "pegou um galão de combustível"],
                descripcion = ["Fuel can: 20 L for a generator", "Bidón: 20 L para un generador", "Канистра: 20 л для генератора", "Galão: 20 L para um gerador"],
            },
            new Item
            {
                name = "scrap", id = DataBaseInventory.Scrap, max = 5, PackIv = scrapSlot, type = TypeObject.NotImportant,
                enoughText = ["Your hands are full of scrap", "Tienes las manos llenas de chatarra", "Руки заняты металлоломом", "Suas mãos estão cheias de sucata"],
                pickupText = ["picked up scrap", "recogió chatarra", "подобрал металлолом", "pegou sucata"],
                descripcion = ["Scrap: parts for the locomotive", "Chatarra: piezas para la locomotora", "Металлолом: детали для локомотива", "Sucata: peças para a locomotiva"],
            },
        },
    };
}
