#!/usr/bin/env python3
"""Writes the village dialogue table (src/Game/resources/Story/VillageDialogues.json) and prints the English and
Russian lines of its terms, from the dialogue texts below. Speaker "" is narration (no name, no portrait)."""
import json, os, sys

SPEAKERS = {
    "elder": ("Speaker_Elder", "village/portrait_elder", "Elder Miro", "Старейшина Миро"),
    "smith": ("Speaker_Smith", "village/portrait_smith", "Brana the Smith", "Кузнец Брана"),
    "witch": ("Speaker_Witch", "village/portrait_witch", "Old Wenna", "Старая Венна"),
    "keeper": ("Speaker_Keeper", "village/portrait_keeper", "The Rune Keeper", "Хранитель рун"),
}

# (speaker, English, Russian, action)
DIALOGUES = [
    [
        ("", "Below the smoking volcano lies a small village, half in ruins.", "Под дымящимся вулканом лежит маленькая деревня, наполовину в руинах.", ""),
        ("elder", "Welcome, <<PLAYERNAME>>. You came on a hard day.", "Добро пожаловать, <<PLAYERNAME>>. Ты пришёл в тяжёлый день.", ""),
        ("elder", "Our guardian, the statue Yavra, broke into ten pieces on the night the runes ran wild.", "Наша хранительница, статуя Явра, раскололась на десять частей в ночь, когда руны вышли из-под власти.", ""),
        ("keeper", "The pieces lie along the road to the crater. The runes hide them.", "Части лежат вдоль дороги к кратеру. Руны прячут их.", ""),
        ("elder", "Match the runes, find the pieces, and bring gold, iron, wood and stone to rebuild our homes.", "Собирай руны, ищи части и приноси золото, железо, дерево и камень, чтобы отстроить наши дома.", ""),
        ("keeper", "Let us begin at the village gate.", "Начнём у ворот деревни.", "startgameonend"),
    ],
    [
        ("keeper", "The first piece of Yavra is home. It hums on its pedestal.", "Первая часть Явры дома. Она гудит на своём пьедестале.", ""),
        ("elder", "The road now leads into the forest, towards the witch's hut.", "Теперь дорога ведёт в лес, к хижине ведьмы.", ""),
        ("smith", "Mind the roots, <<PLAYERNAME>>. And bring me iron if you find any.", "Осторожнее с корнями, <<PLAYERNAME>>. И принеси мне железа, если найдёшь.", ""),
        ("", "A cold wind moves through the trees.", "Холодный ветер проходит по деревьям.", ""),
        ("keeper", "The path is waiting.", "Тропа ждёт.", "startgameonend"),
    ],
    [
        ("witch", "So you are the one who wakes the runes. Sit, child.", "Так это ты будишь руны. Садись, дитя.", ""),
        ("witch", "Yavra was carved to keep the fire under the mountain asleep.", "Явру высекли, чтобы огонь под горой спал.", ""),
        ("", "The ground trembles. Cups rattle on the witch's shelves.", "Земля дрожит. На полках ведьмы звенят чашки.", "shakescreen"),
        ("witch", "Do you feel it? Every broken piece lets the mountain breathe.", "Чувствуешь? Каждая разбитая часть даёт горе дышать.", ""),
        ("elder", "Then we have no time to lose.", "Значит, нельзя терять времени.", ""),
        ("witch", "Go, <<PLAYERNAME>>. My marsh will not stop you.", "Иди, <<PLAYERNAME>>. Моё болото тебя не остановит.", "startgameonend"),
    ],
    [
        ("smith", "The forge is warm again! Look at that fire.", "Кузница снова тёплая! Посмотри на этот огонь.", ""),
        ("smith", "With iron and wood I can mend the tools the whole village needs.", "С железом и деревом я починю инструменты для всей деревни.", ""),
        ("keeper", "Beyond the marsh, the old road climbs to the ancient temple.", "За болотом старая дорога поднимается к древнему храму.", ""),
        ("elder", "No one has walked it since I was a boy.", "По ней никто не ходил с тех пор, как я был мальчишкой.", ""),
        ("keeper", "Then it is time someone did.", "Значит, пора кому-то пройти.", "startgameonend"),
    ],
    [
        ("", "A gate of black stone stands in the mist, its doors long fallen.", "В тумане стоят ворота из чёрного камня, их створки давно упали.", ""),
        ("elder", "The temple's keepers lived here once. They knew the runes better than anyone.", "Когда-то здесь жили хранители храма. Они знали руны лучше всех.", ""),
        ("keeper", "Their marks are still on the stones. Some of them are mine, too.", "Их знаки ещё на камнях. Некоторые из них — и мои.", ""),
        ("elder", "Be careful, <<PLAYERNAME>>. Ruins remember those who broke them.", "Будь осторожен, <<PLAYERNAME>>. Руины помнят тех, кто их разрушил.", ""),
        ("keeper", "Through the gate, then.", "Значит, через ворота.", "startgameonend"),
    ],
    [
        ("keeper", "Here is the rune circle. It once carried travellers up the mountain.", "Вот круг рун. Когда-то он переносил путников в гору.", ""),
        ("witch", "It is asleep, not dead. Wake it with the right runes.", "Он спит, а не умер. Разбуди его нужными рунами.", ""),
        ("", "The stones of the circle glow faintly, one after another.", "Камни круга слабо светятся, один за другим.", ""),
        ("smith", "I will never get used to magic. Give me a hammer any day.", "Никогда не привыкну к магии. По мне, лучше молот.", ""),
        ("keeper", "Step in, <<PLAYERNAME>>.", "Входи, <<PLAYERNAME>>.", "startgameonend"),
    ],
    [
        ("", "The village shakes. A roof tile slides and shatters in the square.", "Деревню трясёт. Черепица соскальзывает и разбивается на площади.", "shakescreen"),
        ("witch", "The volcano is waking. I have seen it in the smoke.", "Вулкан просыпается. Я видела это в дыму.", ""),
        ("elder", "Half of Yavra stands again. Is it not enough?", "Половина Явры снова стоит. Разве этого мало?", ""),
        ("witch", "Half a guardian guards half a village.", "Половина хранителя стережёт половину деревни.", ""),
        ("keeper", "The portal on the mountainside is open. Beyond it, more pieces wait.", "Портал на склоне открыт. За ним ждут новые части.", ""),
        ("elder", "Go quickly, <<PLAYERNAME>>.", "Иди скорее, <<PLAYERNAME>>.", "startgameonend"),
    ],
    [
        ("smith", "A river of lava, you say? Then you need a bridge that does not burn.", "Река лавы, говоришь? Тогда нужен мост, который не горит.", ""),
        ("smith", "I forged these chains from the iron you brought. They will hold.", "Я выковала эти цепи из железа, что ты принёс. Они выдержат.", ""),
        ("", "Heat rolls down from the mountain like a breath.", "С горы катится жар, словно дыхание.", ""),
        ("keeper", "Cross fast and do not look down.", "Переходи быстро и не смотри вниз.", "startgameonend"),
    ],
    [
        ("elder", "The whole village is out tonight. Everyone brought what they could.", "Сегодня вся деревня на улице. Каждый принёс, что смог.", ""),
        ("witch", "Bread, rope, a lamp, and my best charm. Take them.", "Хлеб, верёвка, лампа и мой лучший оберег. Возьми.", ""),
        ("", "The ground groans deep below. Sparks rise from the crater.", "Глубоко внизу стонет земля. Из кратера поднимаются искры.", "shakescreen"),
        ("keeper", "The stairs cut into the volcano are steep. The last pieces are near.", "Ступени, вырубленные в вулкане, круты. Последние части рядом.", ""),
        ("smith", "Come back to us, <<PLAYERNAME>>. The forge needs a friend.", "Возвращайся, <<PLAYERNAME>>. Кузнице нужен друг.", ""),
        ("elder", "Climb.", "Поднимайся.", "startgameonend"),
    ],
    [
        ("", "At the top of the stairs the volcano's entrance glows red.", "На вершине ступеней вход в вулкан светится красным.", ""),
        ("keeper", "The last piece of Yavra is inside. I can feel it.", "Последняя часть Явры внутри. Я её чувствую.", ""),
        ("", "The mountain roars. Stones fall from the walls of the crater.", "Гора ревёт. Со стен кратера падают камни.", "shakescreen"),
        ("witch", "Bring it home, and the fire will sleep for a thousand years.", "Принеси её домой, и огонь уснёт на тысячу лет.", ""),
        ("elder", "All of us are with you, <<PLAYERNAME>>.", "Мы все с тобой, <<PLAYERNAME>>.", ""),
        ("keeper", "Go in.", "Входи.", "startgameonend"),
    ],
]

root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..")
table = []
en, ru = [], []
for key, (term, _, e, r) in SPEAKERS.items():
    en.append(f"{term}={e}"); ru.append(f"{term}={r}")
for k, lines in enumerate(DIALOGUES):
    dialogs = []
    for i, (speaker, e, r, action) in enumerate(lines):
        term = f"Village_D{k}_L{i}"
        en.append(f"{term}={e}"); ru.append(f"{term}={r}")
        name, img = (SPEAKERS[speaker][0], SPEAKERS[speaker][1]) if speaker else ("", "")
        dialogs.append({"mSpeakerName": name, "mSpeechText": term, "mSpeakerImg": img, "mAction": action})
    table.append({"mTriggerLevel": 10 * k, "mDialogs": dialogs})
with open(os.path.join(root, "src/Game/resources/Story/VillageDialogues.json"), "w", encoding="utf-8") as f:
    json.dump({"mCutsceneData": table}, f, ensure_ascii=False, indent=2)
    f.write("\n")
print("# English"); print("\n".join(en)); print("# Russian"); print("\n".join(ru))
