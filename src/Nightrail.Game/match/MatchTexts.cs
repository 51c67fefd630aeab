/*
 * Holds the match texts as arrays with one entry per language, from which Item.InLanguage picks
 * the one to show. The position in the array is what selects the language, so every array must
 * keep the same order and length. MatchContent hands these same array instances to the components,
 * so changing an element at run time would show wherever that array is used.
 */
namespace Nightrail.Game;

/// <summary>The match's notices in the four languages (English, Spanish, Russian, Portuguese).</summary>
public static class MatchTexts
{
    /// <summary>
    /// Follows a player's name in the announcement, so it is only the end of a sentence.
    /// </summary>
    public static readonly string[] Joined = ["joined", "se ha unido", "присоединился", "entrou"];
    public static readonly string[] Left = ["left", "se ha ido", "вышел", "saiu"];
    public static readonly string[] WaitForPlayers =
    [
        "Waiting for players: the match starts when someone pulls the cab lever",
        "Esperando jugadores: la partida empieza cuando alguien tire de la palanca de la cabina",
        "Ожидание игроков: матч начнётся, когда кто-то потянет рычаг в кабине",
        "Aguardando jogadores: a partida começa quando alguém puxar a alavanca da cabine",
    ];
    public static readonly string[] CloseRoom =
    [
        "The match has started: the room is closed to newcomers",
        "La partida ha empezado: la sala está cerrada a nuevos jugadores",
        "Матч начался: комната закрыта для новых игроков",
        "A partida começou: a sala está fechada para novos jogadores",
    ];
    /// <summary>
    /// Also follows a name: "Ana" gives "Ana has finished".
    /// </summary>
    public static readonly string[] Finished = ["has finished", "ha terminado", "закончил", "terminou"];
    public static readonly string[] Started = ["The night run has begun", "Ha empezado el viaje nocturno", "Ночной рейс начался", "A viagem noturna começou"];
    public static readonly string[] Ended =
    [
        "The night is over: the train made it through",
        "La noche ha terminado: el tren lo ha conseguido",
        "Ночь закончилась: поезд прорвался",
        "A noite acabou: o trem conseguiu passar",
    ];
}
