#!/usr/bin/env bash
# Regenerates the nine short sound effects in content/audio/ from nothing but
# sox's own synthesiser, so the clips are ours and can be rebuilt at will.
#
#   needs: sox (Debian: apt-get install sox libsox-fmt-all)
#   usage: tools/audio/make-sounds.sh [output-dir]
#
# Every effect is mono, 44.1 kHz, 16-bit WAV, peak-normalised below full scale
# so nothing clips. Each clip is built from a few synthesised layers mixed with
# `sox -m`; a layer is placed in time with `pad` (silence before it).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../../content/audio}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
cd "$work"

# Intermediate layers: mono, 44.1 kHz, 32-bit so the mixes keep headroom.
L=(-r 44100 -c 1 -b 32)

# Any "clipped" warning from sox is a fault in this script: stop there.
# -R seeds the noise generators and dither the same way on every run, so the
# files come out byte for byte identical.
run() {
    local log
    log="$(sox -R -V2 "$@" 2>&1)" || { echo "$log" >&2; return 1; }
    if grep -qi "clip" <<<"$log"; then
        echo "sox clipped while running: sox $*" >&2
        echo "$log" >&2
        return 1
    fi
}

# finish NAME PEAK_DB LENGTH_S: trims to LENGTH_S with a short tail fade,
# normalises the peak to PEAK_DB and writes the final 16-bit WAV.
finish() {
    local name="$1" peak="$2" len="$3"
    run mix.wav -r 44100 -c 1 -b 16 "$out/$name.wav" \
        trim 0 "$len" fade t 0 "$len" 0.02 norm "$peak" dither -s
    rm -f ./*.wav
}

# bell LAYER START LEN FREQ: a small struck bell (glockenspiel-like partials),
# decaying exponentially. Upper partials are separate layers that die sooner.
bell() {
    local f="$1" start="$2" len="$3" freq="$4"
    run -r 44100 -n "${L[@]}" "$f.a.wav" synth "$len" sine "$freq" \
        fade l 0.002 "$len" "$len" pad "$start"
    run -r 44100 -n "${L[@]}" "$f.b.wav" synth "$len" sine "$(echo "$freq*2.76" | bc -l)" \
        fade l 0.001 "$len" "$(echo "$len*0.9" | bc -l)" vol 0.35 pad "$start"
    run -r 44100 -n "${L[@]}" "$f.c.wav" synth "$len" sine "$(echo "$freq*5.40" | bc -l)" \
        fade l 0.001 "$(echo "$len*0.4" | bc -l)" "$(echo "$len*0.4" | bc -l)" vol 0.15 pad "$start"
    run -m "$f.a.wav" "$f.b.wav" "$f.c.wav" "$f.wav"
    rm -f "$f.a.wav" "$f.b.wav" "$f.c.wav"
}

# --- btn: a soft, short wooden "tock" for any button -------------------------
run -r 44100 -n "${L[@]}" a.wav synth 0.1 sine 1250/820 fade l 0.001 0.1 0.095
run -r 44100 -n "${L[@]}" b.wav synth 0.012 pinknoise vol 0.5 lowpass 4000 fade t 0.001 0.012 0.01 vol 0.5
run -r 44100 -n "${L[@]}" c.wav synth 0.1 sine 2500/1640 fade l 0.001 0.05 0.05 vol 0.25
run -m a.wav b.wav c.wav mix.wav
finish btn -4 0.1

# --- order: a cheerful two-bell "ding-ding" when an order is served ----------
bell b1 0.00 0.55 1174.66   # D6
bell b2 0.11 0.49 1567.98   # G6
run -r 44100 -n "${L[@]}" s.wav synth 0.35 whitenoise vol 0.5 highpass 7000 fade l 0.005 0.35 0.34 vol 0.12 pad 0.11
run -m b1.wav b2.wav s.wav mix0.wav
run mix0.wav mix.wav reverb 30 50 40 100 0 -6
finish order -2 0.6

# --- window: an airy whoosh as a window slides in ----------------------------
# Three noise bands that peak one after another read as a rising sweep.
run -r 44100 -n "${L[@]}" lo.wav synth 0.40 pinknoise vol 0.5 bandpass 450 1.2q fade q 0.12 0.40 0.26
run -r 44100 -n "${L[@]}" mi.wav synth 0.36 pinknoise vol 0.5 bandpass 1300 1.2q fade q 0.14 0.36 0.20 pad 0.06
run -r 44100 -n "${L[@]}" hi.wav synth 0.30 pinknoise vol 0.5 bandpass 3200 1.5q fade q 0.14 0.30 0.16 vol 0.7 pad 0.14
run -m lo.wav mi.wav hi.wav mix0.wav
run mix0.wav mix.wav lowpass 6000 flanger 0 2 0 40 0.8 sine 25 lin reverb 20 50 30 100 0 -8
finish window -5 0.45

# --- newlvl: a little brass-and-bells fanfare for a level up -----------------
# Rising C-E-G, then a held C major chord with a bell on top.
i=0
for n in "0.00 -9" "0.11 -5" "0.22 -2"; do
    set -- $n
    run -r 44100 -n "${L[@]}" n$i.wav synth 0.22 sawtooth %"$2" sine %"$(($2 + 12))" remix 1v0.6,2v0.4 vol 0.5 \
        lowpass 2600 fade t 0.01 0.22 0.08 pad "$1"
    i=$((i + 1))
done
run -r 44100 -n "${L[@]}" ch.wav synth 0.88 sawtooth %-9 sawtooth %-5 sawtooth %-2 sawtooth %3 \
    remix - vol 0.5 lowpass 2200 tremolo 6 12 fade t 0.03 0.88 0.45 pad 0.33
bell bl 0.33 0.85 2093.00    # C7 sparkle
run -m -v 0.9 n0.wav -v 0.9 n1.wav -v 0.9 n2.wav -v 1.0 ch.wav -v 0.6 bl.wav mix0.wav
run mix0.wav mix.wav reverb 35 50 60 100 0 -5
finish newlvl -1.5 1.2

# --- chaptertitle: a hushed, slightly mysterious swell for a chapter card ----
# An A minor (add 9) chord swells in; a bell answers with E then A.
run -r 44100 -n "${L[@]}" pad.wav synth 1.2 sine %-24 sine %-12 sine %-5 sine %2 sine %3 remix - \
    tremolo 4.5 15 fade q 0.35 1.2 0.5
run -r 44100 -n "${L[@]}" air.wav synth 1.2 pinknoise vol 0.5 bandpass 2000 0.7q fade q 0.5 1.2 0.6 vol 0.05
bell e1 0.30 0.90 659.26     # E5
bell e2 0.55 0.65 880.00     # A5
run -m -v 1.0 pad.wav -v 1.0 air.wav -v 0.55 e1.wav -v 0.55 e2.wav mix0.wav
run mix0.wav mix.wav reverb 60 60 80 100 10 -4
finish chaptertitle -2 1.2

# --- missionapply: a quick rising "accepted" sparkle --------------------------
# Three marimba-like taps (a soft partial four times higher that dies fast).
i=0
for n in "0.00 15" "0.07 19" "0.14 22"; do
    set -- $n
    run -r 44100 -n "${L[@]}" m$i.a.wav synth 0.35 sine %"$2" fade l 0.002 0.35 0.34 pad "$1"
    run -r 44100 -n "${L[@]}" m$i.b.wav synth 0.08 sine %"$(($2 + 24))" fade l 0.001 0.08 0.07 vol 0.3 pad "$1"
    run -m m$i.a.wav m$i.b.wav m$i.wav
    i=$((i + 1))
done
run -m m0.wav m1.wav m2.wav mix0.wav
run mix0.wav mix.wav reverb 25 50 40 100 0 -7
finish missionapply -3 0.6

# --- box: a wooden crate cracking open ---------------------------------------
# A low thump, a hollow wooden knock, and a handful of splintering snaps.
run -r 44100 -n "${L[@]}" th.wav synth 0.16 sine 150/55 fade l 0.002 0.16 0.15
run -r 44100 -n "${L[@]}" kn.wav synth 0.12 sine 420 sine 655 remix - fade l 0.001 0.12 0.11 vol 0.6
layers=(th.wav kn.wav)
i=0
for s in "0.000 1.00 2200" "0.030 0.80 3000" "0.055 0.65 1700" "0.095 0.55 2600" \
         "0.140 0.40 3400" "0.200 0.25 2000"; do
    set -- $s
    run -r 44100 -n "${L[@]}" sn$i.wav synth 0.018 whitenoise vol 0.5 bandpass "$3" 0.9q \
        fade l 0.0005 0.018 0.017 vol "$2" pad "$1"
    layers+=(sn$i.wav)
    i=$((i + 1))
done
run -m "${layers[@]}" mix0.wav
run mix0.wav mix.wav reverb 15 60 20 100 0 -10
finish box -2 0.4

# --- merge: a bright, round pop ----------------------------------------------
run -r 44100 -n "${L[@]}" p.wav synth 0.22 sine 380/1180 fade l 0.001 0.22 0.2
run -r 44100 -n "${L[@]}" q.wav synth 0.20 sine 2360 fade l 0.001 0.2 0.19 vol 0.3 pad 0.03
run -r 44100 -n "${L[@]}" k.wav synth 0.006 pinknoise fade t 0.0005 0.006 0.005 vol 0.4
run -m p.wav q.wav k.wav mix0.wav
run mix0.wav mix.wav reverb 15 50 20 100 0 -10
finish merge -3 0.3

# --- reward: a coin's bright "clink" as a reward lands in the top bar --------
# Two small high bells a hair apart (the second higher) over a tiny metallic tick.
bell r1 0.000 0.30 2637.02   # E7
bell r2 0.045 0.28 3135.96   # G7
run -r 44100 -n "${L[@]}" tk.wav synth 0.008 whitenoise vol 0.5 highpass 5000 fade t 0.0005 0.008 0.007 vol 0.5
run -m -v 0.8 r1.wav -v 0.7 r2.wav -v 1.0 tk.wav mix0.wav
run mix0.wav mix.wav reverb 20 50 30 100 0 -8
finish reward -4 0.35

echo "sound effects written to $out"
