// How the page fits a phone. Held upright, a picture of a phone turning sideways covers the canvas and the game waits
// (main.js pauses it as it pauses a hidden page); held sideways the game fills the screen, and on a touch device the
// first tap asks for full screen without the browser's bars and for the screen to stay sideways. It also says how
// many pixels the canvas has (backingSize).

// Upright is a viewport at least as tall as it is wide on a device whose main pointer is a finger (phones and
// tablets); a narrow desktop window is left alone, its player can widen it.
const TOUCH_QUERY = '(pointer: coarse)';
const UPRIGHT_QUERY = `(orientation: portrait) and ${TOUCH_QUERY}`;

const turnPicture = document.getElementById('turn');
const upright = window.matchMedia(UPRIGHT_QUERY);
const touch = window.matchMedia(TOUCH_QUERY);
const uprightListeners = [];

// The most canvas pixels per CSS pixel at each graphics quality level (Low, Medium, High): a phone of density 3 draws
// no more pixels than a desktop screen of density 2 would, and fewer at the lower qualities.
export const DENSITY_CAPS = [1, 1.5, 2];

/**
 * The canvas's backing store (width, height) for a box of cssW x cssH CSS pixels, deviceW x deviceH device pixels
 * (0 when the browser does not say) at a device pixel ratio and a graphics quality level: a pixel per device pixel
 * up to the level's cap, beyond it the cap.
 */
export function backingSize(cssW, cssH, deviceW, deviceH, dpr, quality) {
  const cap = DENSITY_CAPS[Math.max(0, Math.min(DENSITY_CAPS.length - 1, quality | 0))];
  if (dpr > cap) return [Math.max(1, Math.round(cssW * cap)), Math.max(1, Math.round(cssH * cap))];
  if (deviceW > 0 && deviceH > 0) return [Math.max(1, deviceW), Math.max(1, deviceH)];
  return [Math.max(1, Math.round(cssW * dpr)), Math.max(1, Math.round(cssH * dpr))];
}

/** Whether the page is held upright on a touch device (the turn picture shows and the game waits). */
export function isUpright() {
  return upright.matches;
}

/** Calls the listener with the new state each time the page is turned upright or sideways. */
export function onUprightChange(listener) {
  uprightListeners.push(listener);
}

function showTurnPicture() {
  turnPicture.hidden = !upright.matches;
  for (const listener of uprightListeners) listener(upright.matches);
}

upright.addEventListener('change', showTurnPicture);
showTurnPicture();

// ------------------------------------------------------------------ full screen on the first tap

// What a browser refuses here is normal (a desktop browser locks no orientation, an iPhone has no full screen for a
// page): each kind of refusal is told once, as information.
const told = new Set();

function tell(kind, text, error) {
  if (told.has(kind)) return;
  told.add(kind);
  console.info(`Screen: ${text}${error && error.message ? ` (${error.message})` : ''}; the page stays as it is.`);
}

function holdSideways() {
  const orientation = screen.orientation;
  if (!orientation || typeof orientation.lock !== 'function') {
    tell('lock', 'this browser cannot hold the screen sideways');
    return;
  }
  orientation.lock('landscape').catch((e) => tell('lock', 'the screen could not be held sideways', e));
}

// Runs inside the tap's own event: browsers grant full screen only to a request made in a player's gesture.
function askForFullScreen() {
  const root = document.documentElement;
  if (document.fullscreenElement) {
    holdSideways();
  } else if (typeof root.requestFullscreen === 'function') {
    root
      .requestFullscreen({ navigationUI: 'hide' })
      .catch((e) => tell('fullscreen', 'full screen was refused', e))
      .then(holdSideways); // most browsers lock the orientation only in full screen
  } else {
    tell('fullscreen', 'this browser offers no full screen to a page');
    holdSideways();
  }
}

function onFirstTap() {
  if (!touch.matches) return; // a desktop player is not thrown into full screen
  window.removeEventListener('pointerup', onFirstTap, true);
  askForFullScreen();
}

window.addEventListener('pointerup', onFirstTap, true);
