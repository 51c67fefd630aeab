/*
 * Holds the menu and message texts in one table keyed by the English wording, and turns them into
 * strings or into the Texto and DropDownText objects that a Traductor applies. In is the lookup
 * beneath the others: Tr and Format use it for the current language, while Texto and DropDownText
 * call it for all four so that later language changes need no new lookup. Collect and CollectScene
 * work the other way round, finding labels and lists that already show a known English text and
 * registering them. They must therefore run while the objects still show English.
 */
namespace Nightrail.Game;

/// <summary>
/// Every fixed text of the menus and of the game's own messages, in English, Spanish, Russian and Portuguese
/// (the order of the language index). Looked up by the English text; a text not in the table shows in English.
/// What players type is never looked up.
/// </summary>
public static class Translations
{
    /// <summary>
    /// The first entry of a row is both the key and the English text, so rewording it means
    /// changing every caller that passes the old wording. Entries follow the language index 0 to 3.
    /// Placeholders such as {0} must survive in each translation, because Format passes the
    /// translated line to string.Format: a dropped one loses the value, and an index with no
    /// matching value throws.
    /// </summary>
    private static readonly Dictionary<string, string[]> Table = Build(
    [
        // main menu
        ["Survive the night. Keep the train moving.", "Sobrevive a la noche. Mantén el tren en marcha.", "Переживи ночь. Не дай поезду остановиться.", "Sobreviva à noite. Mantenha o trem andando."],
        ["PLAY OFFLINE", "JUGAR SIN CONEXIÓN", "ИГРАТЬ ОФЛАЙН", "JOGAR OFFLINE"],
        ["PLAY ONLINE", "JUGAR EN LÍNEA", "ИГРАТЬ ОНЛАЙН", "JOGAR ONLINE"],
        ["CHARACTER", "PERSONAJE", "ПЕРСОНАЖ", "PERSONAGEM"],
        ["SETTINGS", "AJUSTES", "НАСТРОЙКИ", "CONFIGURAÇÕES"],
        ["BUTTON LAYOUT", "BOTONES", "КНОПКИ", "BOTÕES"],
        ["QUIT", "SALIR", "ВЫХОД", "SAIR"],
        ["BACK", "ATRÁS", "НАЗАД", "VOLTAR"],
        ["Coming soon.", "Próximamente.", "Скоро.", "Em breve."],
        // settings
        ["Settings", "Ajustes", "Настройки", "Configurações"],
        ["Language", "Idioma", "Язык", "Idioma"],
        ["Graphics quality", "Calidad gráfica", "Качество графики", "Qualidade gráfica"],
        ["Frame rate", "Imágenes por segundo", "Частота кадров", "Quadros por segundo"],
        ["Look sensitivity", "Sensibilidad de cámara", "Чувствительность обзора", "Sensibilidade da câmera"],
        ["Turret sensitivity", "Sensibilidad de torreta", "Чувствительность турели", "Sensibilidade da torre"],
        ["Full screen", "Pantalla completa", "Полный экран", "Tela cheia"],
        ["Window size", "Tamaño de ventana", "Размер окна", "Tamanho da janela"],
        ["Captions", "Subtítulos", "Субтитры", "Legendas"],
        ["Interface scale", "Escala de interfaz", "Масштаб интерфейса", "Escala da interface"],
        ["CONTROLS", "CONTROLES", "УПРАВЛЕНИЕ", "CONTROLES"],
        ["Low", "Baja", "Низкое", "Baixa"],
        ["Medium", "Media", "Среднее", "Média"],
        ["High", "Alta", "Высокое", "Alta"],
        ["60 a second", "60 por segundo", "60 в секунду", "60 por segundo"],
        ["30 a second", "30 por segundo", "30 в секунду", "30 por segundo"],
        ["Off", "No", "Выкл.", "Não"],
        ["On", "Sí", "Вкл.", "Sim"],
        // controls
        ["Controls", "Controles", "Управление", "Controles"],
        ["Click an action, then press its new key.", "Pulsa una acción y luego su nueva tecla.", "Выберите действие и нажмите новую клавишу.", "Clique numa ação e aperte a nova tecla."],
        ["Press a key…", "Pulsa una tecla…", "Нажмите клавишу…", "Aperte uma tecla…"],
        ["That key is taken by another action.", "Esa tecla ya la usa otra acción.", "Эта клавиша уже занята.", "Essa tecla já é de outra ação."],
        ["That button is taken by another action.", "Ese botón ya lo usa otra acción.", "Эта кнопка уже занята.", "Esse botão já é de outra ação."],
        ["This action has no pad button.", "Esta acción no tiene botón en el mando.", "У этого действия нет кнопки геймпада.", "Esta ação não tem botão no controle."],
        ["Pause", "Pausa", "Пауза", "Pausa"],
        ["RESET TO DEFAULTS", "VALORES INICIALES", "ПО УМОЛЧАНИЮ", "PADRÕES"],
        ["Forward", "Adelante", "Вперёд", "Frente"],
        ["Back", "Atrás", "Назад", "Trás"],
        ["Left", "Izquierda", "Влево", "Esquerda"],
        ["Right", "Derecha", "Вправо", "Direita"],
        ["Run", "Correr", "Бег", "Correr"],
        ["Crouch", "Agacharse", "Присесть", "Agachar"],
        ["Crouch (second key)", "Agacharse (otra tecla)", "Присесть (вторая)", "Agachar (outra tecla)"],
        ["Jump", "Saltar", "Прыжок", "Pular"],
        ["Pick up", "Recoger", "Поднять", "Pegar"],
        ["Look back", "Mirar atrás", "Оглянуться", "Olhar para trás"],
        ["Lock the pointer", "Fijar el puntero", "Захват курсора", "Prender o cursor"],
        ["Fire (turret)", "Disparar (torreta)", "Огонь (турель)", "Atirar (torreta)"],
        ["Leave the turret", "Dejar la torreta", "Покинуть турель", "Sair da torreta"],
        // pause
        ["Paused", "Pausa", "Пауза", "Pausado"],
        ["RESUME", "CONTINUAR", "ПРОДОЛЖИТЬ", "CONTINUAR"],
        ["LEAVE THE MATCH", "ABANDONAR", "ПОКИНУТЬ МАТЧ", "SAIR DA PARTIDA"],
        ["MAIN MENU", "MENÚ PRINCIPAL", "ГЛАВНОЕ МЕНЮ", "MENU PRINCIPAL"],
        ["Connection lost", "Conexión perdida", "Связь потеряна", "Conexão perdida"],
        ["Server lost: the game's server stopped answering.", "Servidor perdido: el servidor del juego dejó de responder.",
            "Сервер потерян: сервер игры перестал отвечать.", "Servidor perdido: o servidor do jogo parou de responder."],
        ["The connection to the room was lost.", "Se perdió la conexión con la sala.", "Связь с комнатой потеряна.", "A conexão com a sala caiu."],
        // lobby
        ["NIGHTRAIL  ·  ONLINE", "NIGHTRAIL  ·  EN LÍNEA", "NIGHTRAIL  ·  ОНЛАЙН", "NIGHTRAIL  ·  ONLINE"],
        ["Pick a name and a region", "Elige un nombre y una región", "Выберите имя и регион", "Escolha um nome e uma região"],
        ["Your name", "Tu nombre", "Ваше имя", "Seu nome"],
        ["Region", "Región", "Регион", "Região"],
        ["Best region", "Mejor región", "Лучший регион", "Melhor região"],
        ["USA", "EE. UU.", "США", "EUA"],
        ["South America", "Sudamérica", "Южная Америка", "América do Sul"],
        ["Europe", "Europa", "Европа", "Europa"],
        ["Asia", "Asia", "Азия", "Ásia"],
        ["Turkey", "Turquía", "Турция", "Turquia"],
        ["India", "India", "Индия", "Índia"],
        ["Japan", "Japón", "Япония", "Japão"],
        ["At least 3 letters", "Al menos 3 letras", "Не меньше 3 букв", "Pelo menos 3 letras"],
        ["CONNECT", "CONECTAR", "ПОДКЛЮЧИТЬСЯ", "CONECTAR"],
        ["Every server is full right now. Try again in a few minutes.", "Todos los servidores están llenos. Prueba en unos minutos.", "Все серверы заняты. Попробуйте через пару минут.", "Todos os servidores estão cheios. Tente em alguns minutos."],
        ["CANCEL", "CANCELAR", "ОТМЕНА", "CANCELAR"],
        ["QUICK MATCH", "PARTIDA RÁPIDA", "БЫСТРЫЙ МАТЧ", "PARTIDA RÁPIDA"],
        ["CREATE A ROOM", "CREAR SALA", "СОЗДАТЬ КОМНАТУ", "CRIAR SALA"],
        ["Room name (type to search)", "Nombre de sala (escribe para buscar)", "Имя комнаты (поиск)", "Nome da sala (digite para buscar)"],
        ["JOIN", "UNIRSE", "ВОЙТИ", "ENTRAR"],
        ["Joining the room…", "Entrando en la sala…", "Вход в комнату…", "Entrando na sala…"],
        ["OK", "OK", "ОК", "OK"],
        ["DISCONNECT", "DESCONECTAR", "ОТКЛЮЧИТЬСЯ", "DESCONECTAR"],
        ["Looking for a room…", "Buscando una sala…", "Поиск комнаты…", "Procurando uma sala…"],
        ["A room with space is joined; with none, a new one is made.", "Se entra en una sala con sitio; si no hay, se crea una.", "Найдётся комната со свободным местом или будет создана новая.", "Entra numa sala com vaga; sem nenhuma, cria-se uma nova."],
        ["Create a room", "Crear una sala", "Создать комнату", "Criar uma sala"],
        ["Room name", "Nombre de sala", "Имя комнаты", "Nome da sala"],
        ["Players", "Jugadores", "Игроки", "Jogadores"],
        ["Who can join", "Quién puede entrar", "Кто может войти", "Quem pode entrar"],
        ["Public: listed, quick match finds it", "Pública: en la lista y en partida rápida", "Открытая: в списке и в быстром матче", "Pública: na lista e na partida rápida"],
        ["Private: by its name only", "Privada: solo por su nombre", "Закрытая: только по имени", "Privada: só pelo nome"],
        ["CREATE", "CREAR", "СОЗДАТЬ", "CRIAR"],
        ["Connecting to {0}…", "Conectando con {0}…", "Подключение: {0}…", "Conectando a {0}…"],
        ["In room {0}: loading the game…", "En la sala {0}: cargando la partida…", "Комната {0}: загрузка игры…", "Na sala {0}: carregando o jogo…"],
        ["In a room: loading the game…", "En una sala: cargando la partida…", "В комнате: загрузка игры…", "Numa sala: carregando o jogo…"],
        ["Online play is not available in this run.", "El juego en línea no está disponible en esta sesión.", "Онлайн-игра недоступна в этом запуске.", "O jogo online não está disponível nesta sessão."],
        ["Disconnected: {0}.", "Desconectado: {0}.", "Отключено: {0}.", "Desconectado: {0}."],
        ["Could not go online: {0}", "No se pudo conectar: {0}", "Не удалось выйти в сеть: {0}", "Não foi possível conectar: {0}"],
        ["Creating the room…", "Creando la sala…", "Создание комнаты…", "Criando a sala…"],
        // the on-screen buttons
        ["JUMP", "SALTAR", "ПРЫЖОК", "PULAR"],
        ["CROUCH", "AGACHAR", "ПРИСЕСТЬ", "AGACHAR"],
        ["RUN", "CORRER", "БЕГ", "CORRER"],
        ["TAKE", "TOMAR", "ВЗЯТЬ", "PEGAR"],
        ["FIRE", "FUEGO", "ОГОНЬ", "FOGO"],
        // the game's interface
        ["LOCOMOTIVE UPGRADES", "MEJORAS DEL TREN", "УЛУЧШЕНИЯ ПОЕЗДА", "MELHORIAS DO TREM"],
        ["SCRAP", "PIEZAS", "ЛОМ", "SUCATA"],
        ["HEALTH", "SALUD", "ПРОЧНОСТЬ", "SAÚDE"],
        ["SPEED", "VELOCIDAD", "СКОРОСТЬ", "VELOCIDADE"],
        ["ARMOUR", "BLINDAJE", "БРОНЯ", "BLINDAGEM"],
        ["TURRET DAMAGE", "DAÑO TORRETA", "УРОН ТУРЕЛИ", "DANO DA TORRE"],
        ["TRAIN", "TREN", "ПОЕЗД", "TREM"],
        ["Enter to talk", "Enter para hablar", "Enter — сказать", "Enter para falar"],
        ["SEND", "ENVIAR", "ОТПР.", "ENVIAR"],
        ["CHAT", "CHAT", "ЧАТ", "CHAT"],
        ["TAP WHEN THE NEEDLE IS ON THE MARK", "PULSA CON LA AGUJA EN LA MARCA", "ЖМИ, КОГДА СТРЕЛКА НА ОТМЕТКЕ", "TOQUE COM A AGULHA NA MARCA"],
        ["HINT", "PISTA", "СОВЕТ", "DICA"],
        // the game's own messages
        ["Keep the locomotive moving until dawn.", "Mantén la locomotora en marcha hasta el amanecer.", "Держите локомотив в движении до рассвета.", "Mantenha a locomotiva andando até o amanhecer."],
    ]);

    private static Dictionary<string, string[]> Build(string[][] rows)
    {
        // Ordinal comparison makes case and punctuation part of the key. "Back" (the movement key,
        // "Atrás") and "BACK" (the button, "ATRÁS") are separate rows, as are "Settings" and
        // "SETTINGS". A text written with three dots would not match a key that ends in the single
        // character "…".
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Assigning through the indexer means a repeated English text does not throw: the later
        // row replaces the earlier one. The whole row is stored, English included, so language 0
        // needs no special case in In.
        foreach (var row in rows) table[row[0]] = row;
        return table;
    }

    /// <summary>Whether the table holds this English text.</summary>
    public static bool Has(string english) => Table.ContainsKey(english);

    /// <summary>The text in a language (0 English, 1 Spanish, 2 Russian, 3 Portuguese); English when it has no translation.</summary>
    public static string In(string english, int language) =>
        Table.TryGetValue(english, out var row) && language >= 0 && language < row.Length ? row[language] : english;

    /// <summary>The text in the current language.</summary>
    public static string Tr(string english) => In(english, SaveLoad.idioma);

    /// <summary>A line with values put in, in the current language (values are not translated).</summary>
    public static string Format(string english, params object?[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Tr(english), values);

    /// <summary>
    /// Looks up all four languages once, when the entry is made. A text missing from the table gets
    /// the English in all four fields, so its labels still show something. Nothing is written to
    /// the labels here; that happens in Texto.Escribir, which the Traductor calls.
    /// </summary>
    public static Texto Texto(string english, params Text[] labels) => new()
    {
        Ing = In(english, 0), Esp = In(english, 1), Rus = In(english, 2), Por = In(english, 3), papel = labels,
    };

    /// <summary>
    /// Builds one array per language, each in the order of the given English options, which must be
    /// the order of the list itself because UpdateLanguaje writes text i over option i. For "High",
    /// "Medium", "Low" the Spanish array is "Alta", "Media", "Baja". An option that is not in the
    /// table keeps its English text in each array, so the arrays stay equally long and the
    /// positions still match.
    /// </summary>
    public static DropDownText DropDownText(IReadOnlyList<string> english, params Dropdown[] lists) => new()
    {
        ing = [.. english.Select(e => In(e, 0))],
        esp = [.. english.Select(e => In(e, 1))],
        rus = [.. english.Select(e => In(e, 2))],
        por = [.. english.Select(e => In(e, 3))],
        papel = lists,
    };

    /// <summary>
    /// Adds to a translator every label under <paramref name="root"/> whose text is in the table, and every list
    /// whose options all are, as they read when built (fields and lines filled later are not taken).
    /// </summary>
    public static void Collect(Traductor translator, Transform root)
    {
        var (labels, lists) = Fixed(root);
        // The label's present text is the lookup key, so this has to come before the translator
        // first writes in another language: a label already reading "Ajustes" would not be found.
        // Calling Collect twice for the same root and translator adds second entries for the same
        // labels, since nothing checks for earlier ones.
        foreach (var label in labels) translator.Add(label.text, label);
        foreach (var list in lists) translator.Add(list, [.. list.options]);
    }

    /// <summary>
    /// Gives every root of a scene being built that shows fixed texts of the table a translator of them; roots
    /// that carry a translator already (the menus) translate themselves.
    /// </summary>
    public static void CollectScene(SceneBuilder b)
    {
        // Loops over a copy of the root list, so the loop does not depend on that list staying
        // unchanged while components are added.
        foreach (var root in b.Scene.RootObjects.ToArray())
        {
            // One translator anywhere below a root, even on an inactive object, skips the whole
            // root. Fixed texts elsewhere under that root are then not collected here and need to
            // be added to a translator by the code that builds them, or through Collect.
            if (root.GetComponentInChildren<Traductor>(includeInactive: true) is not null) continue;
            var (labels, lists) = Fixed(root.transform);
            // A root with nothing to translate gets no component, which spares it a listener on
            // the language event.
            if (labels.Count == 0 && lists.Count == 0) continue;
            // The translator is added empty and filled afterwards. Add does not write to the
            // labels, so they keep their English, which the next lines read as keys; the
            // translation shows once Actualizar runs with the entries in place, for example from
            // Start.
            var translator = root.AddComponent<Traductor>();
            foreach (var label in labels) translator.Add(label.text, label);
            foreach (var list in lists) translator.Add(list, [.. list.options]);
        }
    }

    /// <summary>
    /// Chooses what may be translated under a root, hidden objects included, by comparing the texts
    /// as they read at this moment. It changes nothing itself; both collecting methods register
    /// what it returns.
    /// </summary>
    private static (List<Text> labels, List<Dropdown> lists) Fixed(Transform root)
    {
        var lists = new List<Dropdown>();
        root.gameObject.GetComponentsInChildren(lists, includeInactive: true);
        // A list is taken only when each of its options is in the table, so one holding other
        // entries, such as names, is left alone as a whole. The count is tested separately because
        // TrueForAll is true for an empty list, which would otherwise be registered with no texts.
        lists.RemoveAll(l => l.options.Count == 0 || !l.options.TrueForAll(Has));
        // A second, unfiltered set of lists is needed for the caption test below, because captions
        // of the rejected lists must be left out too. Take a list of "High" and "Custom": it is
        // rejected since "Custom" is not in the table, yet its caption may read "High". Registered
        // as a fixed label, that caption would be set back to the word for "High" at each
        // translation, whatever option had been chosen since.
        var all = new List<Dropdown>();
        root.gameObject.GetComponentsInChildren(all, includeInactive: true);
        var labels = new List<Text>();
        root.gameObject.GetComponentsInChildren(labels, includeInactive: true);
        // A list's caption shows its chosen option: the list's own translation sets it.
        labels.RemoveAll(label => label.text.Length == 0 || !Has(label.text) || all.Exists(l => l.captionText == label));
        return (labels, lists);
    }

    /// <summary>The English texts of the table (tests check each has its four languages).</summary>
    public static IEnumerable<string[]> Rows => Table.Values;
}
