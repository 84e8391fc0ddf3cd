// Key-to-screen latency through the X server: presses a key with the test extension (as hardware events arrive)
// and reads a box of the window's pixels back until they change. Before each press the box must have stayed
// unchanged for a while, so a change of the picture's own (an animation) is not taken for the key's.
//   keyprobe WINDOW X Y W H KEYS SAMPLES [QUIET_MS] [GAP_MS]
// KEYS is a comma-separated list of key names pressed in turn (Left,Right). Prints one sample_ms=... line a
// press and a timeout line for a press that changed nothing within a second.
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

extern int XTestFakeKeyEvent(Display *, unsigned int, Bool, unsigned long);

static double now_ms(void) {
  struct timespec t;
  clock_gettime(CLOCK_MONOTONIC, &t);
  return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static void nap_ms(double ms) {
  struct timespec t = {(time_t)(ms / 1e3), (long)((ms - (time_t)(ms / 1e3) * 1e3) * 1e6)};
  nanosleep(&t, NULL);
}

static Display *dpy;
static Window win;
static int bx, by, bw, bh;

static void grab(unsigned char *out) {
  XImage *img = XGetImage(dpy, win, bx, by, bw, bh, AllPlanes, ZPixmap);
  if (!img) { fprintf(stderr, "keyprobe: cannot read the window's pixels\n"); exit(1); }
  for (int y = 0; y < bh; y++) memcpy(out + (size_t)y * bw * 4, img->data + (size_t)y * img->bytes_per_line, (size_t)bw * 4);
  XDestroyImage(img);
}

int main(int argc, char **argv) {
  if (argc < 8) { fprintf(stderr, "usage: keyprobe WINDOW X Y W H KEYS SAMPLES [QUIET_MS] [GAP_MS]\n"); return 2; }
  win = (Window)strtoul(argv[1], NULL, 0);
  bx = atoi(argv[2]); by = atoi(argv[3]); bw = atoi(argv[4]); bh = atoi(argv[5]);
  char *keys = strdup(argv[6]);
  int samples = atoi(argv[7]);
  double quiet = argc > 8 ? atof(argv[8]) : 150, gap = argc > 9 ? atof(argv[9]) : 100;
  dpy = XOpenDisplay(NULL);
  if (!dpy) { fprintf(stderr, "keyprobe: no display\n"); return 1; }
  KeyCode codes[16]; char *names[16]; int nkeys = 0;
  for (char *k = strtok(keys, ","); k && nkeys < 16; k = strtok(NULL, ",")) {
    KeySym sym = XStringToKeysym(k);
    if (sym == NoSymbol || !(codes[nkeys] = XKeysymToKeycode(dpy, sym))) { fprintf(stderr, "keyprobe: no key %s\n", k); return 2; }
    names[nkeys++] = k;
  }
  size_t size = (size_t)bw * bh * 4;
  unsigned char *before = malloc(size), *after = malloc(size);
  int timeouts = 0;
  for (int s = 0; s < samples; s++) {
    // Quiet first: the box unchanged for QUIET_MS (given up after 5 s).
    grab(before);
    double still = now_ms(), start = still;
    while (now_ms() - still < quiet) {
      nap_ms(2);
      grab(after);
      if (memcmp(before, after, size) != 0) { memcpy(before, after, size); still = now_ms(); }
      if (now_ms() - start > 5000) { fprintf(stderr, "keyprobe: the box never stays still\n"); return 1; }
    }
    KeyCode code = codes[s % nkeys];
    char *name = names[s % nkeys];
    double t0 = now_ms();
    XTestFakeKeyEvent(dpy, code, True, CurrentTime);
    XFlush(dpy);
    double t1 = -1;
    while (now_ms() - t0 < 1000) {
      grab(after);
      if (memcmp(before, after, size) != 0) { t1 = now_ms(); break; }
    }
    XTestFakeKeyEvent(dpy, code, False, CurrentTime);
    XFlush(dpy);
    if (t1 < 0) { printf("timeout key=%s\n", name); timeouts++; }
    else printf("sample_ms=%.2f\n", t1 - t0);
    fflush(stdout);
    nap_ms(gap);
  }
  return timeouts == samples ? 1 : 0;
}
