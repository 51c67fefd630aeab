/*
 * Holds the voice chat's wording as one array per text, with the languages in the same order in
 * each: English, Spanish, Russian, Portuguese. Pick chooses the entry by the language number in
 * SaveLoad.idioma, so a new language needs an entry at the same position in every array. The
 * arrays are shared and writable, and callers should only read them.
 */
namespace Nightrail.Game;

/// <summary>The voice chat's texts in the game's four languages (English, Spanish, Russian, Portuguese).</summary>
public static class VoiceTexts
{
    public static readonly string[] Request =
    [
        "Let the game use your microphone, so the others in the room can hear you?",
        "¿Dejas que el juego use tu micrófono para que los demás de la sala te oigan?",
        "Разрешить игре использовать микрофон, чтобы вас слышали остальные в комнате?",
        "Deixar o jogo usar o seu microfone para que os outros da sala ouçam você?",
    ];

    public static readonly string[] Denied =
    [
        "You chose not to let the game use your microphone. Allow it now?",
        "Elegiste no dejar que el juego use tu micrófono. ¿Permitirlo ahora?",
        "Вы запретили игре использовать микрофон. Разрешить сейчас?",
        "Você escolheu não deixar o jogo usar o microfone. Permitir agora?",
    ];

    public static readonly string[] NoDevice =
    [
        "No microphone was found. Connect one and try again.",
        "No se encontró ningún micrófono. Conecta uno y vuelve a intentarlo.",
        "Микрофон не найден. Подключите его и попробуйте снова.",
        "Nenhum microfone foi encontrado. Conecte um e tente de novo.",
    ];

    public static readonly string[] Allow = ["Allow", "Permitir", "Разрешить", "Permitir"];
    public static readonly string[] NotNow = ["Not now", "Ahora no", "Не сейчас", "Agora não"];
    public static readonly string[] Never = ["Never", "Nunca", "Никогда", "Nunca"];
    public static readonly string[] Voices = ["VOICES", "VOCES", "ГОЛОСА", "VOZES"];
    /// <summary>
    /// Shown while the player can still be heard, naming what a press will do; Muted replaces it
    /// once they are silenced.
    /// </summary>
    public static readonly string[] Mute = ["MUTE", "SILENCIAR", "ВЫКЛ", "SILENCIAR"];
    public static readonly string[] Muted = ["MUTED", "SILENCIADO", "ВЫКЛЮЧЕН", "SILENCIADO"];

    /// <summary>{0} is the key's name.</summary>
    public static readonly string[] PushToTalk = ["HOLD {0} TO TALK", "MANTÉN {0} PARA HABLAR", "ДЕРЖИТЕ {0}, ЧТОБЫ ГОВОРИТЬ", "SEGURE {0} PARA FALAR"];
    public static readonly string[] OpenMicrophone = ["OPEN MICROPHONE", "MICRÓFONO ABIERTO", "ОТКРЫТЫЙ МИКРОФОН", "MICROFONE ABERTO"];

    public static readonly string[] Talk = ["TALK", "HABLAR", "ГОВОРИТЬ", "FALAR"];

    /// <summary>
    /// Clamps the language number into the array: with four texts, -1 gives English and 7 gives
    /// Portuguese. An array must hold at least one text, because Math.Clamp throws when its upper
    /// bound falls to -1.
    /// </summary>
    public static string Pick(string[] texts) => texts[Math.Clamp(SaveLoad.idioma, 0, texts.Length - 1)];
}
