// The browser tests' probe, window.gameProbe. Only a build with the test hooks serves this file, and only such a
// build's page loads it (main.js, when the runtime config says so): a player's page has none of it.
//
// It reads the page through what main.js hands it (`page`: the canvas, the marks of the start, the functions the
// game calls, the decoded assets, the frames drawn, the audio's state) and the game through the host's probe
// exports (Web.Probe.ProbeExports, compiled only with the test hooks). A new reading is one more entry below, and one
// more field of `page` when it needs something of the page that is not there yet.

// The time of a mark of the start (ms since the navigation began), NaN while it has not happened.
function markedAt(name) {
  const entries = performance.getEntriesByName(name, 'mark');
  return entries.length > 0 ? entries[0].startTime : NaN;
}

// The page's own share of the draw stage: the time of each call of its `draw` or `drawQuads` (the frame drawn on the canvas),
// kept in a ring of the newest 8192 and summarised like the host's series (nearest rank).
function pageDrawTimes(imports) {
  const times = new Float64Array(8192);
  let next = 0;
  let count = 0;
  // A frame is drawn through one of the two: the canvas 2D commands, or the WebGL2 path's quads.
  for (const name of ['draw', 'drawQuads']) {
    const draw = imports[name];
    if (typeof draw !== 'function') continue;
    imports[name] = (...args) => {
      const start = performance.now();
      draw(...args);
      times[next] = performance.now() - start;
      next = (next + 1) % times.length;
      if (count < times.length) count++;
    };
  }
  const rank = (sorted, fraction) => sorted[Math.min(sorted.length - 1, Math.max(0, Math.ceil(fraction * sorted.length) - 1))];
  return {
    reset: () => {
      next = 0;
      count = 0;
    },
    summary: () => {
      if (count === 0) return { count: 0, p50: 0, p99: 0, max: 0 };
      const sorted = Array.from(times.subarray(0, count)).sort((a, b) => a - b);
      return { count, p50: rank(sorted, 0.5), p99: rank(sorted, 0.99), max: sorted[count - 1] };
    },
  };
}

export function attachProbe(page) {
  const { marks, assets } = page; // page.canvas is read each time: the element changes when the drawing path does
  // What `read` gives from the probe's exports once the game started, `before` until then.
  const ask = (before, read) => {
    const exports = page.exports()?.Web.Probe.ProbeExports;
    return exports ? read(exports) : before;
  };

  // The keys of the sounds the game asked to start, newest last (the last 64).
  const soundsStarted = [];
  const audioStart = page.imports.audioStart;
  page.imports.audioStart = (id, key, position, volume, loop) => {
    soundsStarted.push(assets.get(key)?.name ?? String(key));
    if (soundsStarted.length > 64) soundsStarted.shift();
    audioStart(id, key, position, volume, loop);
  };

  const pageDraws = pageDrawTimes(page.imports);

  window.gameProbe = {
    get ready() {
      return !Number.isNaN(markedAt(marks.running));
    },
    get failed() {
      const entries = performance.getEntriesByName(marks.failed, 'mark');
      return entries.length > 0 ? entries[0].detail : null;
    },
    get runtimeReadyMs() {
      return markedAt(marks.runtimeReady); // the .NET runtime started (after its download)
    },
    get assetsReadyMs() {
      return markedAt(marks.assetsReady); // images, sounds and fonts decoded and the first scene loaded
    },
    get firstFrameMs() {
      return markedAt(marks.firstFrame); // the first frame drawn; all three in ms since the navigation began
    },
    get assetsDoneMs() {
      return markedAt(marks.assetsDone); // every asset decoded or given up, in the background after the first frame
    },
    // The sounds decoded when the first frame was drawn (-1 before it).
    get soundsAtFirstFrame() {
      const entries = performance.getEntriesByName(marks.firstFrame, 'mark');
      return entries.length > 0 && entries[0].detail ? entries[0].detail.soundsDecoded : -1;
    },
    get framesDrawn() {
      return page.framesDrawn();
    },
    // Since reset(): the host's series (see Web.Probe.FrameProbe) and `page`, the page's own drawing of each frame.
    report: () => ask(null, (g) => ({ ...JSON.parse(g.ProbeReport()), page: pageDraws.summary() })),
    reset: () => ask(null, (g) => {
      pageDraws.reset();
      g.ProbeReset();
    }),
    // A full collection of the managed heap now (before a measure of collections).
    collect: () => ask(null, (g) => g.ProbeCollect()),
    // Counts the live particles of every drawn frame (report().peakParticles); off while timing.
    countParticles: (on) => ask(null, (g) => g.ProbeCountParticles(!!on)),
    scene: () => ask('', (g) => g.ActiveScene()),
    // Times every component's step by its type (on), or stops; stepTimes() gives "type ms-per-step calls-per-step" lines.
    timeSteps: (on) => ask(null, (g) => g.ProbeStepTimes(!!on)),
    stepTimes: () => ask('', (g) => g.ProbeStepTimesReport()),
    // Each scene's first frame since the start: [{ scene, ms }] (ms since the navigation began), oldest first.
    sceneFrames: () => ask([], (g) => g.ProbeSceneFrames().split('\n').filter((l) => l).map((l) => {
      const at = l.lastIndexOf('@');
      return { scene: l.slice(0, at), ms: Number(l.slice(at + 1)) };
    })),
    // The frames around each scene load, a line each: the frame's game work, the load's parts, each phase's ms.
    switchLog: () => ask('', (g) => g.ProbeSwitchLog()),
    // Every step from now on of ms or more in report().longSteps (a negative ms stops it); byType also names each
    // one's costliest component types (every component's step timed: not for timing frames).
    longSteps: (ms, byType) => ask(null, (g) => g.ProbeLongSteps(ms, !!byType)),
    // The frame clock's cut of catch-up steps that would make a frame long, and its drop of a long frame's lag: on or off.
    capLongFrames: (on) => ask(null, (g) => g.ProbeCapLongFrames(!!on)),
    // The screen rectangle of an object in page (CSS) pixels (x, y, w, h) and in canvas pixels (cx, cy, cw, ch), or null.
    find: (name) => {
      const text = ask('', (g) => g.FindOnScreen(name));
      if (!text) return null;
      const [x, y, w, h] = text.split(' ').map(Number);
      const canvas = page.canvas;
      const r = canvas.getBoundingClientRect();
      const k = r.width / canvas.width;
      return { x: r.left + x * k, y: r.top + y * k, w: w * k, h: h * k, cx: x, cy: y, cw: w, ch: h };
    },
    // 'locked' until the first press, then the audio context's state ('running', 'suspended').
    audioState: () => page.audioState(),
    soundsDecoded: () => [...assets.values()].filter((a) => a.buffer).length,
    // Assets neither decoded nor given up yet (0 once the background loading is done).
    assetsRemaining: () => ask(-1, (g) => g.AssetsRemaining()),
    soundsStarted: () => [...soundsStarted],
    writeData: (name, text) => ask('not started', (g) => g.WriteData(name, text)),
    readData: (name) => ask(null, (g) => g.ReadData(name)),
    // A match-3 level: 'hint' (the first line-making swap, "x1 y1 x2 y2"), 'runes' (ids by square), 'state',
    // 'effects' (effects queued and both hold counters), 'powers' (both power buttons' states and mana).
    match3: (query) => ask('', (g) => g.Match3Probe(query)),
    // Gives the rune at rest on a square another id (a special rune the level lists), where a test needs one.
    turnRune: (row, column, id) => ask(false, (g) => g.Match3TurnRune(row, column, id)),
    // Starts the end-of-level fireworks on the board in play, as a won level does.
    fireworks: () => ask(false, (g) => g.Match3Fireworks()),
    // Hands the game a level set (its file's text) under a resource path, where a test play finds it.
    addLevelSet: (path, text) => ask(false, (g) => g.AddLevelSet(path, text)),
    // Hands a test play over to the game, as the level editor does: a level of the shipped set, or of the set named.
    beginTestPlay: (level, difficulty, set) => ask(false, (g) => g.BeginTestPlay(level, difficulty, set || '')),
    // A returning player's files (start cutscene seen) written into the page's storage; read at the next start.
    plantPlayer: (name) => ask('not started', (g) => g.PlantPlayer(name)),
    // Starts the game's random sources again from a seed, so a board and the bot's play are the same every run.
    reseed: (seed) => ask(false, (g) => g.Reseed(seed)),
    // While on, the profile in play skips all help: no help pages, no balloons (the tests not about them).
    skipTutorials: (on) => ask(false, (g) => g.SkipTutorials(on)),
    // Begins a casual level as the main menu does ("BeginGame" with the game manager's level set first).
    beginGame: (level) => ask(false, (g) => g.BeginGame(level)),
    // The test bot plays the next live board, a move check per step, until the level is decided; botState() says
    // 'none', 'waiting', 'playing', 'won' or 'lost'.
    runBot: () => ask(false, (g) => g.RunBot()),
    botState: () => ask('none', (g) => g.BotState()),
    // A jigsaw level: 'state' (init, over, won, finished, placed, held, moves) and 'glow' (the picture's glow alpha).
    jigsaw: (query) => ask('', (g) => g.JigsawProbe(query)),
    // The drag a player would make next on a jigsaw level, in page (CSS) pixels { fx, fy, tx, ty }, or null.
    jigsawNext: () => {
      const text = ask('', (g) => g.JigsawProbe('next'));
      if (!text) return null;
      const [fx, fy, tx, ty] = text.split(' ').map(Number);
      const canvas = page.canvas;
      const r = canvas.getBoundingClientRect();
      const k = r.width / canvas.width;
      return { fx: r.left + fx * k, fy: r.top + fy * k, tx: r.left + tx * k, ty: r.top + ty * k };
    },
    // A field of the first component of a type (by its name), as text; '' when there is none.
    field: (type, name) => ask('', (g) => g.FieldOf(type, name)),
    // Opens a text-entry dialog through the game's spawner (instruction, limit, with Cancel or not); its answers so far.
    spawnTextEntry: (text, limit, cancel) => ask(false, (g) => g.SpawnTextEntry(text, limit | 0, !!cancel)),
    dialogAnswers: () => ask([], (g) => [...g.DialogAnswers()]),
    // The advances (fractions of the size) the game lays each character of a text out with in a font's metrics.
    fontAdvances: (font, text) => ask([], (g) => [...g.FontAdvances(font, text)]),
    // The memory board: 'state' ("playing moves M pairs P select yes") or 'cards' (each card's page rectangle and
    // picture: [{ x, y, w, h, picture, up }] in layout order).
    memory: (query) => ask('', (g) => g.MemoryProbe(query)),
    memoryCards: () => {
      const text = ask('', (g) => g.MemoryProbe('cards'));
      const canvas = page.canvas;
      const r = canvas.getBoundingClientRect();
      const k = r.width / canvas.width;
      return text.split('\n').filter((l) => l).map((l) => {
        const [x, y, w, h, picture, side] = l.split(' ');
        return { x: r.left + Number(x) * k, y: r.top + Number(y) * k, w: Number(w) * k, h: Number(h) * k, picture: Number(picture), up: side === 'up' };
      });
    },
    // Enters a level of a set (shipped or handed over) as the level map does: '' when it did, else the reason.
    enterLevel: (set, difficulty, level) => ask('not started', (g) => g.EnterLevel(set, difficulty | 0, level | 0)),
    // Opens a board game's help page ('Memory', 'Jigsaw', 'Slider', 'PipePuzzleSimple') as the game's start does.
    showHelpPage: (game) => ask(false, (g) => g.ShowHelpPage(game)),
    // The board games' test bot plays the next live board game; boardBotState() as botState().
    runBoardBot: () => ask(false, (g) => g.RunBoardBot()),
    boardBotState: () => ask('none', (g) => g.BoardBotState()),
    // The hidden-object scenes: the level of a set playing a scene's record (-1 for none); the page point of the next
    // object's clickable patch ({ x, y } or null); "STATE left L dialog D"; a shorter hint refill; the language.
    hogLevelIndex: (set, scene, record) => ask(-1, (g) => g.HogLevelIndex(set, scene | 0, record | 0)),
    hogNextPoint: () => {
      const text = ask('', (g) => g.HogNextPoint());
      if (!text) return null;
      const canvas = page.canvas;
      const r = canvas.getBoundingClientRect();
      const k = r.width / canvas.width;
      const [x, y] = text.split(' ').map(Number);
      return { x: r.left + x * k, y: r.top + y * k };
    },
    hogState: () => ask('', (g) => g.HogState()),
    hogHintRefill: (seconds) => ask(false, (g) => g.HogHintRefill(seconds)),
    hogLanguage: (language) => ask(false, (g) => g.HogLanguage(language)),
    // Shows a tutorial balloon of the scene with two terms in a language (and the pointer's ring beside it).
    showTutorialBalloon: (balloon, title, text, language, pointer) => ask(false, (g) => g.ShowTutorialBalloon(balloon, title, text, language, !!pointer)),
    // The tutorials: { helpOpen, page, pages, sliding, helpTimer, autoStopped, paused, balloonShowing, pointer, angle,
    // startHelpFinished, firstMatchMade, helpSkipped, step0, balloons: [{ name, title }] } (the balloons on the screen).
    tutorial: () => JSON.parse(ask('{}', (g) => g.TutorialState())),
    // The "MiniGames" scene's level gets the move limit n (its lose test then ends it once n moves are made).
    miniGamesMoveLimit: (n) => ask(false, (g) => g.MiniGamesMoveLimit(n | 0)),
    // The level editor: { scene, file, levels0, levels1, number, difficulty, pending, dialog }, its cells' square
    // types (child order), a saved file's text, and the end of a running test play.
    editor: () => {
      const [head, dialog] = ask('', (g) => g.EditorState()).split('\n');
      const [scene, file, levels0, levels1, number, difficulty, pending] = (head || '').split(' ');
      return { scene, file, levels0: Number(levels0), levels1: Number(levels1), number: Number(number), difficulty: Number(difficulty), pending: pending === 'pending', dialog: dialog || '' };
    },
    editorCells: () => ask('', (g) => g.EditorCellTypes()).split(' ').filter((t) => t !== '').map(Number),
    editorSaved: (name) => ask('', (g) => g.EditorSavedText(name)),
    editorEndTestPlay: () => ask(false, (g) => g.EditorEndTestPlay()),
    // The pipe-pack editor: { level, difficulty, size, levels, cells, flags, slot, playing, alpha, dialog }.
    pipeEditor: () => JSON.parse(ask('{}', (g) => g.PipeEditorState())),
    // Writes the held save record n times, timing each write: { file, bytes, ms: [...] }.
    timeSaveWrite: (n) => ask(null, (g) => JSON.parse(g.TimeSaveWrite(n || 1))),
  };
  captureDraws(page.imports);
  Object.assign(window.gameProbe, drawingProbe(page, ask));
  Object.assign(window.gameProbe, saveRoundsProbe(ask));
}

// The drawing paths: which one draws, the canvas's pixels on either, the same frame drawn both ways and compared,
// the WebGL2 context lost and given back, the graphics quality.
function drawingProbe(page, ask) {
  // The canvas 2D picture of a frame the WebGL2 path draws, on a canvas of the probe's own.
  const twin = document.createElement('canvas');
  const twinContext = twin.getContext('2d', { alpha: false, willReadFrequently: true });
  let twinKinds = null;
  page.imports.drawTwin = (view) => {
    twinKinds = commandKinds(view);
    page.drawOn(twinContext, view);
  };
  const pictureOf = (rgba, w, h) => {
    const c = document.createElement('canvas');
    c.width = w;
    c.height = h;
    c.getContext('2d').putImageData(new ImageData(new Uint8ClampedArray(rgba.buffer, rgba.byteOffset, w * h * 4), w, h), 0, 0);
    return c.toDataURL('image/png');
  };
  return {
    drawPath: () => page.drawPath(),
    // The last WebGL2 frame's draw calls (batches) and quads, null on canvas 2D.
    drawStats: () => (page.drawPath() === 'webgl2' ? page.renderer().stats() : null),
    // RGBA of a rectangle of canvas pixels, rows from the top.
    pixels: (x, y, w, h) => Array.from(page.pixels(Math.round(x), Math.round(y), Math.max(1, Math.round(w)), Math.max(1, Math.round(h)))),
    // The frame on the screen drawn through WebGL2 and with canvas 2D, compared pixel by pixel: the mean difference
    // of a colour channel (0 to 255), the share of pixels whose largest channel difference passes 32 and 96, the
    // largest, what the frame held, and with `pictures` both pictures (PNG data URLs). Null off WebGL2.
    compareDraw: (pictures) => {
      if (page.drawPath() !== 'webgl2') return null;
      twinKinds = null;
      if (!ask(false, (g) => g.DrawBothWays()) || !twinKinds) return null;
      const w = page.canvas.width;
      const h = page.canvas.height;
      const a = page.renderer().readPixels(0, 0, w, h);
      const b = twinContext.getImageData(0, 0, w, h).data;
      let sum = 0;
      let over32 = 0;
      let over96 = 0;
      let max = 0;
      for (let i = 0; i < a.length; i += 4) {
        const d = Math.max(Math.abs(a[i] - b[i]), Math.abs(a[i + 1] - b[i + 1]), Math.abs(a[i + 2] - b[i + 2]));
        sum += Math.abs(a[i] - b[i]) + Math.abs(a[i + 1] - b[i + 1]) + Math.abs(a[i + 2] - b[i + 2]);
        if (d > 32) over32++;
        if (d > 96) over96++;
        if (d > max) max = d;
      }
      const pixels = w * h;
      const result = { width: w, height: h, meanDiff: sum / (pixels * 3), over32: over32 / pixels, over96: over96 / pixels, maxDiff: max, ...twinKinds, ...page.renderer().stats() };
      if (pictures) {
        result.webgl2 = pictureOf(a, w, h);
        result.canvas2d = twin.toDataURL('image/png');
      }
      return result;
    },
    // Loses the WebGL2 context as a lost graphics card would, and asks for it back (false without WebGL2).
    loseContext: () => (page.renderer() ? page.renderer().loseContext() : false),
    restoreContext: () => (page.renderer() ? page.renderer().restoreContext() : false),
    // An additive particle system keeping about n particles alive on the scene on the screen.
    spawnParticles: (n) => ask(false, (g) => g.SpawnParticles(n | 0)),
    // The draw's parts timed on the scene on the screen (see ProbeExports.TimeDraw): "part min median ..." in ms.
    timeDraw: (loops, reps) => ask('', (g) => g.TimeDraw(loops | 0, reps | 0)),
    quality: () => ask(-1, (g) => g.ScreenQuality()),
    // The game's picture's size (width, height), as the screen service has it.
    screenSize: () => ask('', (g) => g.ScreenSize()).split(' ').filter((t) => t).map(Number),
    setQuality: (level) => ask(false, (g) => g.SetScreenQuality(level)),
    // The kept picture of frames on the page's canvas: on or off, and { builds, reuses, mends, joins, drawnOn, commands,
    // surface } so far.
    keepPicture: (on) => page.keepPicture(on),
    kept: () => page.kept(),
    // The next n frames of canvas 2D commands the game draws, kept as arrays of numbers (captured() gives them).
    capture: (n) => {
      captured = [];
      captureLeft = n | 0;
    },
    captured: () => captured,
    keptPair: () => keptPair(page),
    textPair: () => textPair(page),
    // What the texts' pictures did so far: { built, drawn, straight, dropped, held }.
    pictures: () => page.pictures(),
    // From now on the texts the game sends and the texts the page sets are both noted, each as JSON records
    // { id, content, font, runs }, and texts handed with their frames or each in a call of its own (handed);
    // textsNoted() gives both lists noted so far as { sent, set } and stops noting.
    noteTexts: (handed) => {
      textsSet = [];
      page.listenTexts((id, content, font, runs) => textsSet.push({ id, content, font, runs: Array.from(runs) }));
      ask(false, (g) => g.NoteTexts(true, !!handed));
    },
    textsNoted: () => {
      page.listenTexts(null);
      const sent = ask('[]', (g) => g.TextsNoted());
      ask(false, (g) => g.NoteTexts(false, true));
      const set = textsSet;
      textsSet = [];
      return JSON.stringify({ sent: JSON.parse(sent), set });
    },
  };
}

let textsSet = [];
let captured = [];
let captureLeft = 0;

function captureDraws(imports) {
  const draw = imports.draw;
  imports.draw = (view, textView) => {
    if (captureLeft > 0) {
      captured.push(Array.from(view.slice()));
      captureLeft--;
    }
    draw(view, textView);
  };
}

// Two canvases of the probe's own on which the same frames are drawn with canvas 2D (every text drawn straight), with
// the kept picture and without it: draw(numbers) gives the pixels whose colours differ between the two and what the
// keeper did; the keeper's canvas can be swapped for a new one (a new context), textures and texts set as the game
// sets them.
function keptPair(page) {
  const make = () => document.createElement('canvas').getContext('2d', { alpha: false });
  let kept = make();
  const plain = make();
  const keeper = page.makeKeeper();
  const viewOf = (numbers) => {
    const a = Float64Array.from(numbers);
    return { length: a.length, copyTo: (to) => to.set(a), slice: () => a.slice() };
  };
  return {
    draw: (numbers) => {
      const before = page.kept(keeper);
      // Both with every text drawn straight: the texts' pictures are another pair's (textPair).
      page.textPictures(false);
      let t0, t1, t2;
      try {
        t0 = performance.now();
        page.drawOn(kept, viewOf(numbers), keeper);
        kept.getImageData(0, 0, 1, 1);
        t1 = performance.now();
        page.drawOn(plain, viewOf(numbers));
        plain.getImageData(0, 0, 1, 1);
        t2 = performance.now();
      } finally {
        page.textPictures(true);
      }
      const after = page.kept(keeper);
      const w = plain.canvas.width;
      const h = plain.canvas.height;
      let differ = 0;
      if (kept.canvas.width !== w || kept.canvas.height !== h) differ = w * h;
      else {
        const a = kept.getImageData(0, 0, w, h).data;
        const b = plain.getImageData(0, 0, w, h).data;
        for (let i = 0; i < a.length; i += 4) if (a[i] !== b[i] || a[i + 1] !== b[i + 1] || a[i + 2] !== b[i + 2]) differ++;
      }
      return {
        differ,
        built: after.builds > before.builds,
        reused: after.reuses > before.reuses,
        mended: after.mends > before.mends,
        joined: after.joins - before.joins,
        drawnOn: after.drawnOn - before.drawnOn,
        kept: after.commands,
        mendedArea: after.mendedArea - before.mendedArea,
        asideArea: after.asideArea - before.asideArea,
        rects: after.rects - before.rects,
        repainted: after.repainted - before.repainted,
        deepDrawn: after.deepDrawn - before.deepDrawn,
        deep: after.deepCount,
        deepPart: after.deepCommands - before.deepCommands,
        deepDropped: after.deepDropped - before.deepDropped,
        deepDrawing: after.deepPending,
        live: after.live,
        keptMs: t1 - t0,
        wholeMs: t2 - t1,
        width: w,
        height: h,
      };
    },
    swapContext: () => {
      kept = make();
    },
    texture: (id, w, h, rgba) => page.imports.uploadTexture(id, w, h, Uint8Array.from(rgba)),
    text: (id, content, font, runs) => page.imports.setText(id, content, font, Float64Array.from(runs)),
  };
}

// Two canvases of the probe's own on which the same frames are drawn with canvas 2D, the texts drawn from their
// pictures on one and straight on the other: draw(numbers) gives the pixels that differ, the largest difference of a
// colour channel, the pixels a channel of which differs by more than 8 and what the pictures did.
function textPair(page) {
  const make = () => document.createElement('canvas').getContext('2d', { alpha: false });
  const pictured = make();
  const straight = make();
  const viewOf = (numbers) => {
    const a = Float64Array.from(numbers);
    return { length: a.length, copyTo: (to) => to.set(a), slice: () => a.slice() };
  };
  return {
    draw: (numbers) => {
      const before = page.pictures();
      page.drawOn(pictured, viewOf(numbers));
      const after = page.pictures();
      page.textPictures(false);
      try {
        page.drawOn(straight, viewOf(numbers));
      } finally {
        page.textPictures(true);
      }
      const w = straight.canvas.width;
      const h = straight.canvas.height;
      const a = pictured.getImageData(0, 0, w, h).data;
      const b = straight.getImageData(0, 0, w, h).data;
      let differ = 0;
      let most = 0;
      let over8 = 0;
      for (let i = 0; i < a.length; i += 4) {
        const d = Math.max(Math.abs(a[i] - b[i]), Math.abs(a[i + 1] - b[i + 1]), Math.abs(a[i + 2] - b[i + 2]));
        if (d > 0) differ++;
        if (d > 8) over8++;
        if (d > most) most = d;
      }
      return { differ, most, over8, built: after.built - before.built, drawn: after.drawn - before.drawn, straight: after.straight - before.straight, held: after.held };
    },
    texture: (id, w, h, rgba) => page.imports.uploadTexture(id, w, h, Uint8Array.from(rgba)),
    text: (id, content, font, runs) => page.imports.setText(id, content, font, Float64Array.from(runs)),
  };
}

// What a frame of canvas 2D commands holds: commands, sprites, fills, texts, additive, grey, clipped, wedged.
function commandKinds(view) {
  const b = view.slice();
  const kinds = { commands: b[0], sprites: 0, fills: 0, texts: 0, additive: 0, grey: 0, clipped: 0, wedged: 0 };
  let i = 10;
  for (let c = 0; c < b[0]; c++) {
    const flags = b[i];
    const kind = flags & 3;
    if (kind === 0) kinds.sprites++;
    else if (kind === 1) kinds.fills++;
    else kinds.texts++;
    if (flags & 4) kinds.additive++;
    if (flags & 8) kinds.grey++;
    if (flags & 16) kinds.clipped++;
    if (flags & 32) kinds.wedged++;
    i += 13 + (flags & 16 ? 4 : 0) + (flags & 32 ? 5 : 0);
  }
  return kinds;
}

// The player files written round after round through the game's managers (see Web.Probe.ProbeExports.SaveRoundsBegin):
// saveRoundsBegin() gives the round written next (-1 before the game's services are there); saveRoundsRun(true)
// writes one file per task of the page, one after another, until saveRoundsRun(false) or the page goes;
// saveRoundsDone() is the newest round written whole; saveRoundsWriteRound() writes the next round's three files at
// once; saveRoundsRead() is what the game reads of the files; saveNotice() the failed-save notice and the banner.
function saveRoundsProbe(ask) {
  let timer = 0;
  const write = () => ask(-1, (g) => g.SaveRoundsWrite());
  return {
    saveRoundsBegin: () => ask(-1, (g) => g.SaveRoundsBegin()),
    saveRoundsRun: (on) => {
      clearTimeout(timer);
      timer = 0;
      if (!on) return;
      const tick = () => {
        write();
        timer = setTimeout(tick, 0);
      };
      tick();
    },
    saveRoundsDone: () => ask(-1, (g) => g.SaveRoundsDone()),
    saveRoundsWriteRound: () => {
      const done = ask(-1, (g) => g.SaveRoundsDone());
      let now = done;
      for (let i = 0; i < 3 && now === done; i++) now = write();
      return now;
    },
    saveRoundsRead: () => {
      const text = ask('', (g) => g.SaveRoundsRead());
      return text ? JSON.parse(text) : null;
    },
    saveNotice: () => JSON.parse(ask('{}', (g) => g.SaveNotice())),
  };
}
