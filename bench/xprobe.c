/*
 * The window probe of bench/compare.sh: presses keys and clicks through the X server's test extension (the way
 * xdotool does, as a keyboard or mouse would arrive) and reads the window's pixels back with XGetImage.
 *
 *   xprobe latency WINDOW PRESSES MIN_PIXELS KEY [KEY2]
 *       A change is MIN_PIXELS or more pixels that differ: a screen that moves a little by itself (a pill falling,
 *       a clock ticking) does not pass for the answer to a key whose answer covers much of it.
 *       Before each press waits for the window to stay unchanged for 60 ms (at most 2 s: "restless" counts the
 *       presses made without), then presses and releases KEY (KEY and
 *       KEY2 by turns) and reads the window until it has changed. Prints the median and 90th percentile of the
 *       milliseconds from the press to the first read that saw the change, and the median cost of one read
 *       (the figures' resolution: a change is seen at most one read after it is shown).
 *   xprobe firstclick WINDOW X Y PX PY START_NS TIMEOUT_S
 *       Clicks window point X,Y again and again (every 40 ms) until the pixel PX,PY turns green (what the home
 *       screen's mode panel shows there), and prints the milliseconds from START_NS (CLOCK_REALTIME, as date +%s%N)
 *       to the read that saw it, and the clicks sent.
 *
 * Built by compare.sh (cc xprobe.c -lX11 and the test-extension library); its few functions are declared here, as
 * its header comes only with the library's development package.
 */
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

extern int XTestFakeKeyEvent(Display *, unsigned int, Bool, unsigned long);
extern int XTestFakeButtonEvent(Display *, unsigned int, Bool, unsigned long);
extern int XTestFakeMotionEvent(Display *, int, int, int, unsigned long);

static double now_ms(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static void sleep_ms(double ms)
{
    struct timespec t = { (time_t)(ms / 1000), (long)((ms - (time_t)(ms / 1000) * 1000) * 1e6) };
    nanosleep(&t, NULL);
}

/* A window not shown yet (or gone) cannot be read: that is an answer, not an error. */
static int quiet(Display *d, XErrorEvent *e) { (void)d; (void)e; return 0; }

static Display *dpy;
static Window win;
static int width, height;
static double read_cost_sum;
static int reads;

/* The window's pixels, or NULL while it cannot be read. */
static XImage *grab(void)
{
    double t = now_ms();
    XImage *img = XGetImage(dpy, win, 0, 0, width, height, AllPlanes, ZPixmap);
    read_cost_sum += now_ms() - t;
    reads++;
    return img;
}

static long min_pixels = 1;

/* Whether fewer than min_pixels pixels differ (two reads of one size, 32 bits a pixel, as a 24-bit screen gives). */
static int same(XImage *a, XImage *b)
{
    if (!a || !b || a->bytes_per_line != b->bytes_per_line || a->height != b->height) return 0;
    size_t n = (size_t)a->bytes_per_line * a->height / 4;
    const unsigned *p = (const unsigned *)a->data, *q = (const unsigned *)b->data;
    long differ = 0;
    for (size_t i = 0; i < n; i++)
        if ((p[i] ^ q[i]) & 0xFFFFFFu && ++differ >= min_pixels) return 0;
    return 1;
}

static int cmp(const void *a, const void *b)
{
    double x = *(const double *)a, y = *(const double *)b;
    return x < y ? -1 : x > y;
}

static void press(KeyCode k)
{
    XTestFakeKeyEvent(dpy, k, True, CurrentTime);
    XTestFakeKeyEvent(dpy, k, False, CurrentTime);
    XFlush(dpy);
}

static int latency(int presses, const char *key1, const char *key2)
{
    KeyCode k1 = XKeysymToKeycode(dpy, XStringToKeysym(key1));
    KeyCode k2 = XKeysymToKeycode(dpy, XStringToKeysym(key2 ? key2 : key1));
    if (!k1 || !k2) { fprintf(stderr, "xprobe: unknown key\n"); return 2; }
    double *ms = calloc((size_t)presses, sizeof *ms);
    int n = 0, missed = 0, restless = 0;
    for (int i = 0; i < presses; i++)
    {
        /* A screen that changes by itself (a pill falling a row) would pass for an answer: wait for a still one. */
        /* One that never keeps still for 2 s is pressed anyway, and counted. */
        XImage *base = grab();
        double waited = now_ms();
        for (double since = now_ms(); now_ms() - since < 60;)
        {
            sleep_ms(5);
            XImage *again = grab();
            if (!same(base, again)) since = now_ms();
            if (base) XDestroyImage(base);
            base = again;
            if (now_ms() - waited > 2000) { restless++; break; }
        }
        double t0 = now_ms();
        press(i % 2 ? k2 : k1);
        double seen = -1;
        while (now_ms() - t0 < 1000)
        {
            XImage *img = grab();
            int changed = img && !same(base, img);
            if (img) XDestroyImage(img);
            if (changed) { seen = now_ms() - t0; break; }
        }
        if (base) XDestroyImage(base);
        if (seen < 0) missed++;
        else ms[n++] = seen;
        sleep_ms(40 + (i * 37) % 60);
    }
    qsort(ms, (size_t)n, sizeof *ms, cmp);
    printf("presses=%d answered=%d missed=%d restless=%d key_ms_median=%.1f key_ms_p90=%.1f read_ms=%.2f\n", presses, n, missed, restless,
           n ? ms[(n - 1) / 2] : -1, n ? ms[(int)((n - 1) * 0.9)] : -1, read_cost_sum / reads);
    free(ms);
    return n ? 0 : 1;
}

static int firstclick(int x, int y, int px, int py, long long start_ns, double timeout_s)
{
    int clicks = 0;
    double last = -1e9;
    for (;;)
    {
        struct timespec t;
        clock_gettime(CLOCK_REALTIME, &t);
        double since_start = ((long long)t.tv_sec * 1000000000LL + t.tv_nsec - start_ns) / 1e6;
        if (since_start > timeout_s * 1000) { printf("first_click_ms=-1 clicks=%d\n", clicks); return 1; }
        XImage *img = XGetImage(dpy, win, px, py, 1, 1, AllPlanes, ZPixmap);
        if (img)
        {
            unsigned long p = XGetPixel(img, 0, 0);
            XDestroyImage(img);
            int r = (int)(p >> 16 & 255), g = (int)(p >> 8 & 255), b = (int)(p & 255);
            if (g > r + 40 && g > b + 20) { printf("first_click_ms=%.0f clicks=%d\n", since_start, clicks); return 0; }
        }
        if (now_ms() - last >= 40)
        {
            int rx, ry;
            Window child;
            XTranslateCoordinates(dpy, win, DefaultRootWindow(dpy), x, y, &rx, &ry, &child);
            XTestFakeMotionEvent(dpy, -1, rx, ry, CurrentTime);
            XTestFakeButtonEvent(dpy, 1, True, CurrentTime);
            XTestFakeButtonEvent(dpy, 1, False, CurrentTime);
            XFlush(dpy);
            clicks++;
            last = now_ms();
        }
        sleep_ms(2);
    }
}

int main(int argc, char **argv)
{
    if (argc < 4) { fprintf(stderr, "usage: xprobe latency WINDOW PRESSES MIN_PIXELS KEY [KEY2] | firstclick WINDOW X Y PX PY START_NS TIMEOUT_S\n"); return 2; }
    dpy = XOpenDisplay(NULL);
    if (!dpy) { fprintf(stderr, "xprobe: no display\n"); return 2; }
    XSetErrorHandler(quiet);
    win = (Window)strtoul(argv[2], NULL, 0);
    XWindowAttributes a;
    if (!XGetWindowAttributes(dpy, win, &a)) { fprintf(stderr, "xprobe: no window %s\n", argv[2]); return 2; }
    width = a.width;
    height = a.height;
    if (strcmp(argv[1], "latency") == 0 && argc >= 6)
    {
        min_pixels = atol(argv[4]);
        return latency(atoi(argv[3]), argv[5], argc > 6 ? argv[6] : NULL);
    }
    if (strcmp(argv[1], "firstclick") == 0 && argc >= 9)
        return firstclick(atoi(argv[3]), atoi(argv[4]), atoi(argv[5]), atoi(argv[6]), atoll(argv[7]), atof(argv[8]));
    fprintf(stderr, "xprobe: unknown mode %s\n", argv[1]);
    return 2;
}
