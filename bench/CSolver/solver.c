/*
 * A plain reference solver in C, for comparing figures only: the same drawing rules as the game's
 * solver, searched depth first with the simple tests done in full at every state (the colours still
 * reachable, at most one dead end, the free cells in one piece that the end touches, and the
 * checkerboard count once per start cell), without a table of dead states. It reads the boards that
 * `bench/Solver -- --export FILE` writes and prints, per board, the solutions counted to two, the states
 * visited and the fastest of seven runs.
 *
 *   cc -O2 -o /tmp/csolver bench/CSolver/solver.c && /tmp/csolver boards.txt
 */
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <stdint.h>
#include <time.h>

enum { PLAIN = 0, START = 1, SPLIT = 2, MAXN = 512, WORDS = MAXN / 64 };

typedef struct {
    char name[128];
    int n, starts;
    int kind[MAXN], sc[MAXN], h0[MAXN], h1[MAXN], e0[MAXN], e1[MAXN], link[MAXN][4], par[MAXN];
    int moves[MAXN][8], nmoves[MAXN];
    int adj[MAXN][8], nadj[MAXN];
} Board;

static Board B;
static uint64_t freeset[WORDS];
static int path[MAXN], covered, startsCovered, endCell, colour, finalParity, solutions, cap = 2;
static long long states;

static int isFree(int i) { return (freeset[i >> 6] >> (i & 63)) & 1; }
static void flip(int i) { freeset[i >> 6] ^= 1ULL << (i & 63); }

static int linked(int a, int b)
{
    for (int s = 0; s < 4; s++) if (B.link[a][s] == b) return 1;
    return 0;
}

static int canStep(int end, int col, int to, int sc, int cov, int *out)
{
    *out = col;
    if (B.kind[to] == SPLIT) {
        int c = col;
        if (B.kind[end] == SPLIT) c = B.h1[end] != col ? B.h1[end] : B.h0[end] != col ? B.h0[end] : -1;
        if (c < 0) return 0;
        int beside = B.h0[to] == c ? B.e0[to] : B.h1[to] == c ? B.e1[to] : -1;
        if (beside != end) return 0;
        *out = c;
        return 1;
    }
    if (!linked(end, to)) return 0;
    if (B.kind[end] == SPLIT) *out = B.h0[end] != col ? B.h0[end] : B.h1[end] != col ? B.h1[end] : col;
    if (B.kind[to] == START) {
        int ok = B.kind[end] == SPLIT ? (B.sc[to] == B.h0[end] || B.sc[to] == B.h1[end]) : B.sc[to] == col;
        if (!ok) return 0;
        if (sc + 1 == B.starts && cov + 1 < B.n) return 0;
    }
    return 1;
}

static int accepts(const int *line)
{
    if (B.kind[line[0]] != START) return 0;
    static int seen[MAXN];
    memset(seen, 0, sizeof seen);
    int end = line[0], col = B.sc[end], sc = 1;
    seen[end] = 1;
    for (int k = 1; k < B.n; k++) {
        int to = line[k], next;
        if (seen[to] || !canStep(end, col, to, sc, k, &next)) return 0;
        if (B.kind[to] == START) sc++;
        seen[to] = 1; end = to; col = next;
    }
    return 1;
}

static int finalCell(int i) { return B.par[i] == finalParity && (B.starts < 2 || B.kind[i] == START); }

/* The simple tests of a state, all over the board. */
static int viable(void)
{
    int outC = colour, inC = -1;
    if (B.kind[endCell] == SPLIT) { inC = colour; outC = B.h0[endCell] != colour ? B.h0[endCell] : B.h1[endCell]; }
    int dead = 0, first = -1, freeCount = 0, touches = 0;
    static int needColour[64], halves[64];
    memset(needColour, 0, sizeof needColour);
    memset(halves, 0, sizeof halves);
    for (int i = 0; i < B.n; i++) {
        if (!isFree(i)) continue;
        freeCount++;
        if (first < 0) first = i;
        if (B.kind[i] == START) needColour[B.sc[i]] = 1;
        if (B.kind[i] == SPLIT) { halves[B.h0[i]] = 1; halves[B.h1[i]] = 1; }
        int degree = 0;
        for (int k = 0; k < B.nadj[i]; k++) { int e = B.adj[i][k]; if (e == endCell || isFree(e)) degree++; }
        if (degree < 2) { if (dead++ || !finalCell(i)) return 0; }
    }
    for (int c = 0; c < 64; c++) if (needColour[c] && c != outC && c != inC && !halves[c]) return 0;
    for (int k = 0; k < B.nadj[endCell]; k++) if (isFree(B.adj[endCell][k])) touches = 1;
    if (!touches) return 0;
    static int queue[MAXN], mark[MAXN], stamp;
    stamp++;
    int head = 0, tail = 0;
    queue[tail++] = first; mark[first] = stamp;
    while (head < tail) {
        int c = queue[head++];
        for (int k = 0; k < B.nadj[c]; k++) {
            int e = B.adj[c][k];
            if (mark[e] != stamp && isFree(e)) { mark[e] = stamp; queue[tail++] = e; }
        }
    }
    return tail == freeCount;
}

static void visit(void)
{
    states++;
    if (covered == B.n) {
        static int rev[MAXN];
        for (int k = 0; k < B.n; k++) rev[k] = path[B.n - 1 - k];
        if (path[0] > path[B.n - 1] && accepts(rev)) return;
        solutions++;
        return;
    }
    if (!viable()) return;
    int a = endCell, col = colour;
    for (int k = 0; k < B.nmoves[a] && solutions < cap; k++) {
        int to = B.moves[a][k], next;
        if (!isFree(to) || !canStep(a, col, to, startsCovered, covered, &next)) continue;
        flip(to); path[covered++] = to;
        if (B.kind[to] == START) startsCovered++;
        endCell = to; colour = next;
        visit();
        endCell = a; colour = col;
        if (B.kind[to] == START) startsCovered--;
        covered--; flip(to);
    }
}

static void solve(void)
{
    solutions = 0; states = 0;
    int count[2] = { 0, 0 };
    for (int i = 0; i < B.n; i++) count[B.par[i]]++;
    for (int s = 0; s < B.n && solutions < cap; s++) {
        if (B.kind[s] != START) continue;
        int p = B.par[s];
        if (count[1 - p] != B.n / 2 || count[p] - 1 != (B.n - 1) / 2) continue;
        finalParity = (B.n - 1) % 2 == 0 ? p : 1 - p;
        memset(freeset, 0, sizeof freeset);
        for (int i = 0; i < B.n; i++) if (i != s) flip(i);
        path[0] = s; covered = 1; startsCovered = 1; endCell = s; colour = B.sc[s];
        visit();
    }
}

static void addUnique(int list[][8], int *count, int i, int j)
{
    for (int k = 0; k < count[i]; k++) if (list[i][k] == j) return;
    list[i][count[i]++] = j;
}

int main(int argc, char **argv)
{
    if (argc < 2) { fprintf(stderr, "usage: csolver BOARDS.txt\n"); return 2; }
    FILE *f = fopen(argv[1], "r");
    if (!f) { perror(argv[1]); return 1; }
    double total = 0;
    while (fscanf(f, " board %127s %d %d", B.name, &B.n, &B.starts) == 3) {
        if (B.n > MAXN) { fprintf(stderr, "%s: more than %d cells\n", B.name, MAXN); return 1; }
        for (int i = 0; i < B.n; i++) {
            int x, y;
            if (fscanf(f, "%d %d %d %d %d %d %d %d %d %d %d %d", &B.kind[i], &B.sc[i], &B.h0[i], &B.h1[i], &B.e0[i], &B.e1[i],
                       &B.link[i][0], &B.link[i][1], &B.link[i][2], &B.link[i][3], &x, &y) != 12) { fprintf(stderr, "%s: bad cell\n", B.name); return 1; }
            B.par[i] = (x + y) & 1;
            B.nmoves[i] = B.nadj[i] = 0;
        }
        for (int i = 0; i < B.n; i++) {
            for (int s = 0; s < 4; s++) if (B.link[i][s] >= 0 && B.kind[B.link[i][s]] != SPLIT) addUnique(B.moves, B.nmoves, i, B.link[i][s]);
            if (B.kind[i] == SPLIT) {
                if (B.e0[i] >= 0) addUnique(B.moves, B.nmoves, B.e0[i], i);
                if (B.e1[i] >= 0) addUnique(B.moves, B.nmoves, B.e1[i], i);
            }
        }
        for (int i = 0; i < B.n; i++)
            for (int k = 0; k < B.nmoves[i]; k++) { addUnique(B.adj, B.nadj, i, B.moves[i][k]); addUnique(B.adj, B.nadj, B.moves[i][k], i); }
        double best = 1e30;
        for (int r = 0; r < 7; r++) {
            struct timespec t0, t1;
            clock_gettime(CLOCK_MONOTONIC, &t0);
            solve();
            clock_gettime(CLOCK_MONOTONIC, &t1);
            double ms = (t1.tv_sec - t0.tv_sec) * 1e3 + (t1.tv_nsec - t0.tv_nsec) / 1e6;
            if (ms < best) best = ms;
        }
        total += best;
        printf("%s solutions=%d states=%lld ms=%.4f\n", B.name, solutions, states, best);
    }
    printf("total_ms=%.3f\n", total);
    return 0;
}
